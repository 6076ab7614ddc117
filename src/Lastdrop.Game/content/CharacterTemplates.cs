namespace Lastdrop.Game;

/// <summary>
/// The playable character templates, registered by name on the world so every peer finds the same.
/// Bodies are plain shapes until characters get their looks.
/// </summary>
public static class CharacterTemplates
{
    public static readonly (string name, string description, Color body, Color head)[] Presets =
    {
        ("Scout", "Light on their feet.", Color.Hex(0x3D6FA8), Color.Hex(0xE0B48A)),
        ("Ranger", "Seen it all before.", Color.Hex(0x5E7A3A), Color.Hex(0xC99A74)),
        ("Medic", "Keeps the squad breathing.", Color.Hex(0xB0433A), Color.Hex(0xE6C29C)),
    };

    /// <summary>Builds the templates in the current world (once) and returns them as menu presets.</summary>
    public static CharacterPreset[] Build()
    {
        World w = World.Current;
        var result = new CharacterPreset[Presets.Length];
        for (int i = 0; i < Presets.Length; i++)
        {
            var (name, description, body, head) = Presets[i];
            string templateName = "Character" + name;
            GameObject template = w.FindTemplate(templateName) ?? BuildOne(templateName, body, head);
            result[i] = new CharacterPreset
            {
                CharacterPrefab = template.GetComponent<CharacterSystem>(),
                Name = name,
                Description = description,
            };
        }
        return result;
    }

    static GameObject BuildOne(string templateName, Color bodyColor, Color headColor)
    {
        GameObject root = GameObject.CreateTemplate(templateName);
        root.tag = "Player";
        var controller = root.AddComponent<CharacterController>();
        controller.height = 1.8f;
        controller.radius = 0.35f;
        controller.center = new Vector3(0, 0.9f, 0);
        root.AddComponent<CharacterSystem>();

        var body = new GameObject("Body");
        body.transform.SetParent(root.transform, false);
        body.transform.localPosition = new Vector3(0, 0.75f, 0);
        body.transform.localScale = new Vector3(0.6f, 1.1f, 0.4f);
        ContentAssets.Draw(body, ContentAssets.UnitBox, bodyColor, isStatic: false);

        var head = new GameObject("Head");
        head.transform.SetParent(root.transform, false);
        head.transform.localPosition = new Vector3(0, 1.55f, 0);
        head.transform.localScale = new Vector3(0.32f, 0.34f, 0.32f);
        ContentAssets.Draw(head, ContentAssets.UnitSphere, headColor, isStatic: false);

        // The player's eyes until the character's own view cameras exist: disabled, so only the
        // local player's copy is switched on (by the player manager finding its character).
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
}
