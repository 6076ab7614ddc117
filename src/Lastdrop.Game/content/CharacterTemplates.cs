namespace Lastdrop.Game;

/// <summary>
/// The character templates, registered by name on the world so every peer finds the same: the
/// playable people (each preset dressed differently), an animal, and the corpses they leave.
/// A corpse has the same bones, by name, as the body it replaces, so it takes over its last pose.
/// </summary>
public static class CharacterTemplates
{
    public const string AnimalTemplate = "CharacterAnimal";
    public const string HumanCorpseTemplate = "CorpseHuman";
    public const string AnimalCorpseTemplate = "CorpseAnimal";

    public static readonly (string name, string description, LookPreset look)[] Presets =
    {
        ("Scout", "Light on their feet.", new LookPreset
        {
            name = "Scout", shirt = Color.Hex(0x3D6FA8), trousers = Color.Hex(0xA89A78), boots = Color.Hex(0x5A3E2B),
            skin = Color.Hex(0xE0B48A), hair = Color.Hex(0x5A3A22), headgear = Headgear.Cap, headgearColor = Color.Hex(0x2F3E55),
            height = 0.97f, width = 0.92f,
        }),
        ("Ranger", "Seen it all before.", new LookPreset
        {
            name = "Ranger", shirt = Color.Hex(0x5E7A3A), trousers = Color.Hex(0x3F4A30), boots = Color.Hex(0x26221F),
            skin = Color.Hex(0xC99A74), hair = Color.Hex(0x201A16), headgear = Headgear.Helmet, headgearColor = Color.Hex(0x4D5A3A),
            longSleeves = true, height = 1.04f, width = 1.12f,
        }),
        ("Medic", "Keeps the squad breathing.", new LookPreset
        {
            name = "Medic", shirt = Color.Hex(0xB0433A), trousers = Color.Hex(0x5C5F66), boots = Color.Hex(0x3A2E26),
            skin = Color.Hex(0xE6C29C), hair = Color.Hex(0xC8A060), headgear = Headgear.Hood, headgearColor = Color.Hex(0x3B3F46),
        }),
    };

    /// <summary>Anyone: the body a human corpse has when nothing says whose it is.</summary>
    public static readonly LookPreset Civilian = new()
    {
        name = "Civilian", shirt = Color.Hex(0x8A8478), trousers = Color.Hex(0x41506A), boots = Color.Hex(0x3A2E26),
        skin = Color.Hex(0xD6A883), hair = Color.Hex(0x3A2A1E),
    };

    public static readonly AnimalLookPreset Wolf = new() { name = "Wolf" };

    /// <summary>The corpse template left by the preset named <paramref name="presetName"/>.</summary>
    public static string CorpseTemplateName(string presetName) => "Corpse" + presetName;

    /// <summary>Builds the templates in the current world (once) and returns the playable ones as menu presets.</summary>
    public static CharacterPreset[] Build()
    {
        World w = World.Current;
        var result = new CharacterPreset[Presets.Length];
        for (int i = 0; i < Presets.Length; i++)
        {
            var (name, description, look) = Presets[i];
            string templateName = "Character" + name;
            GameObject template = w.FindTemplate(templateName) ?? BuildPerson(templateName, look);
            if (w.FindTemplate(CorpseTemplateName(name)) is null) BuildHumanCorpse(CorpseTemplateName(name), look);
            result[i] = new CharacterPreset
            {
                CharacterPrefab = template.GetComponent<CharacterSystem>(),
                Name = name,
                Description = description,
            };
        }
        if (w.FindTemplate(AnimalTemplate) is null) BuildAnimal(AnimalTemplate, Wolf);
        if (w.FindTemplate(HumanCorpseTemplate) is null) BuildHumanCorpse(HumanCorpseTemplate, Civilian);
        if (w.FindTemplate(AnimalCorpseTemplate) is null) BuildAnimalCorpse(AnimalCorpseTemplate, Wolf);
        return result;
    }

    static GameObject BuildPerson(string templateName, LookPreset look)
    {
        GameObject root = GameObject.CreateTemplate(templateName);
        root.tag = "Player";
        // The server spawns characters; every peer copies this template by name.
        root.AddComponent<NetworkIdentity>();
        var controller = root.AddComponent<CharacterController>();
        controller.height = 1.8f;
        controller.radius = 0.35f;
        controller.center = new Vector3(0, 0.9f, 0);
        controller.slopeLimit = 45f;
        controller.stepOffset = 0.3f;
        AddMotor(root);
        root.AddComponent<CharacterSystem>();
        HumanoidLook.Build(root, look);

        // The player's eyes until the character's own view rig is wired into its template: disabled,
        // so only the local player's living copy switches it on.
        var eyes = new GameObject("Eyes") { tag = "MainCamera" };
        eyes.transform.SetParent(root.transform, false);
        eyes.transform.localPosition = new Vector3(0, 1.62f, 0.12f);
        var view = eyes.AddComponent<Camera>();
        view.fieldOfView = 70f;
        view.nearClipPlane = 0.05f;
        view.farClipPlane = 900f;
        view.enabled = false;
        eyes.AddComponent<LocalPlayerView>();
        World.Current.RegisterTemplate(root);
        return root;
    }

    static GameObject BuildAnimal(string templateName, AnimalLookPreset look)
    {
        GameObject root = GameObject.CreateTemplate(templateName);
        var controller = root.AddComponent<CharacterController>();
        controller.height = 0.9f * look.size;
        controller.radius = 0.35f * look.size;
        controller.center = new Vector3(0, 0.45f * look.size, 0);
        root.AddComponent<CharacterSystem>();
        AnimalLook.Build(root, look);
        World.Current.RegisterTemplate(root);
        return root;
    }

    static GameObject BuildHumanCorpse(string templateName, LookPreset look)
    {
        GameObject root = GameObject.CreateTemplate(templateName);
        CorpseLook.BuildHuman(root, look);
        root.AddComponent<RagdollReplace>();
        World.Current.RegisterTemplate(root);
        return root;
    }

    static GameObject BuildAnimalCorpse(string templateName, AnimalLookPreset look)
    {
        GameObject root = GameObject.CreateTemplate(templateName);
        CorpseLook.BuildAnimal(root, look);
        root.AddComponent<RagdollReplace>();
        World.Current.RegisterTemplate(root);
        return root;
    }

    /// <summary>Standing, crouching and prone capsules; the speeds scale the speed the character asks for by direction.</summary>
    static void AddMotor(GameObject root)
    {
        var motor = root.AddComponent<CharacterMotor>();
        motor.maxForwardSpeed = 1f;
        motor.maxSidewaysSpeed = 0.9f;
        motor.maxBackwardsSpeed = 0.75f;
        // The level's ground is on the default layer.
        motor.layerMask = 0;
        motor.MotorPreset =
        [
            new MotorPreset { Center = new Vector3(0, 0.9f, 0), Height = 1.8f, Redius = 0.35f, FPSCamOffset = new Vector3(0, 1.6f, 0) },
            new MotorPreset { Center = new Vector3(0, 0.6f, 0), Height = 1.2f, Redius = 0.35f, FPSCamOffset = new Vector3(0, 1.05f, 0) },
            new MotorPreset { Center = new Vector3(0, 0.35f, 0), Height = 0.7f, Redius = 0.35f, FPSCamOffset = new Vector3(0, 0.45f, 0) },
        ];
    }
}
