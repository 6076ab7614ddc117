namespace Lastdrop.Game;

/// <summary>
/// The character templates, registered by name on the world so every peer finds the same: the
/// playable people (each preset dressed differently), a computer-controlled fighter, an animal,
/// and the corpses they leave.
/// A corpse has the same bones, by name, as the body it replaces, so it takes over its last pose.
/// </summary>
public static class CharacterTemplates
{
    public const string AnimalTemplate = "CharacterAnimal";
    /// <summary>The computer-controlled fighter (a bot).</summary>
    public const string FighterTemplate = "CharacterFighter";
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

    // Painted once per process: every world (and every test) shows the same presets.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Texture2D> Icons = new();

    /// <summary>Anyone: the body a human corpse has when nothing says whose it is.</summary>
    public static readonly LookPreset Civilian = new()
    {
        name = "Civilian", shirt = Color.Hex(0x8A8478), trousers = Color.Hex(0x41506A), boots = Color.Hex(0x3A2E26),
        skin = Color.Hex(0xD6A883), hair = Color.Hex(0x3A2A1E),
    };

    public static readonly AnimalLookPreset Wolf = new() { name = "Wolf" };

    /// <summary>The computer-controlled fighters' body.</summary>
    public static readonly LookPreset Fighter = new()
    {
        name = "Fighter", shirt = Color.Hex(0x4A4F57), trousers = Color.Hex(0x2E3238), boots = Color.Hex(0x1E1C1A),
        skin = Color.Hex(0xC79B7A), hair = Color.Hex(0x1A1614), headgear = Headgear.Helmet, headgearColor = Color.Hex(0x3A3F47),
        longSleeves = true,
    };

    /// <summary>The corpse template left by the preset named <paramref name="presetName"/>.</summary>
    public static string CorpseTemplateName(string presetName) => "Corpse" + presetName;

    /// <summary>
    /// Builds the templates in the current world (once), registers the networked ones for
    /// spawning, and returns the playable ones as menu presets.
    /// </summary>
    public static CharacterPreset[] Build()
    {
        World w = World.Current;
        NetworkPrefabs prefabs = NetworkPrefabs.For(w);
        var result = new CharacterPreset[Presets.Length];
        for (int i = 0; i < Presets.Length; i++)
        {
            var (name, description, look) = Presets[i];
            GameObject corpse = w.FindTemplate(CorpseTemplateName(name)) ?? BuildHumanCorpse(CorpseTemplateName(name), look);
            GameObject template = w.FindTemplate("Character" + name) ?? BuildPlayer("Character" + name, look, corpse);
            prefabs.Register(template);
            result[i] = new CharacterPreset
            {
                CharacterPrefab = template.GetComponent<CharacterSystem>(),
                Icon = Icons.GetOrAdd(name, _ => PresetIcon.Draw(look)),
                Name = name,
                Description = description,
            };
        }
        if (w.FindTemplate(HumanCorpseTemplate) is null) BuildHumanCorpse(HumanCorpseTemplate, Civilian);
        GameObject fighterCorpse = w.FindTemplate(CorpseTemplateName(Fighter.name)) ?? BuildHumanCorpse(CorpseTemplateName(Fighter.name), Fighter);
        prefabs.Register(w.FindTemplate(FighterTemplate) ?? BuildFighter(FighterTemplate, Fighter, fighterCorpse));
        GameObject animalCorpse = w.FindTemplate(AnimalCorpseTemplate) ?? BuildAnimalCorpse(AnimalCorpseTemplate, Wolf);
        prefabs.Register(w.FindTemplate(AnimalTemplate) ?? BuildAnimal(AnimalTemplate, Wolf, animalCorpse));
        return result;
    }

    /// <summary>What every walking person has: identity, capsule, motor, look, hit boxes, voice, rays and a corpse.</summary>
    static GameObject BuildPerson<T>(string templateName, LookPreset look, GameObject corpse) where T : CharacterSystem, new()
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
        // The body's own hit boxes ride inside the capsule; nobody's controller bumps into them.
        controller.collisionMask = HitMark.WalkMask;
        AddMotor(root);
        AddVoice(root);
        root.AddComponent<FPSRayActive>();
        // Anyone may ride: players drive, fighters are carried by the aircraft.
        root.AddComponent<CharacterDriver>();
        T character = root.AddComponent<T>();
        character.DeadReplacement = corpse;
        character.MovementPreset =
        [
            new BodyStatePreset { MoveSpeed = 3f, MoveSpeedMax = 5.5f, FPSCameraMinY = -80f, FPSCameraMaxY = 80f, UpperChestOffset = -90f },
            new BodyStatePreset { MoveSpeed = 1.6f, MoveSpeedMax = 2.4f, FPSCameraMinY = -70f, FPSCameraMaxY = 80f, UpperChestOffset = -80f },
            new BodyStatePreset { MoveSpeed = 0.7f, MoveSpeedMax = 1f, FPSCameraMinY = -20f, FPSCameraMaxY = 45f, UpperChestOffset = -60f },
        ];
        // A punch: chest high, an arm's length.
        character.Damage = 5;
        character.DamageLength = 1.2f;
        character.DamageOffset = new Vector3(0, 1.3f, 0);
        HumanoidLook.Build(root, look, out HumanoidBody body);
        HitBoxes.AddHumanoid(body, look, HitEffects.Body());
        CharacterEffects.AddToPerson(root);
        // After the look: the inventory gathers the body's slots when it is created.
        root.AddComponent<CharacterInventory>();

        return root;
    }

    /// <summary>A playable person: stays after death for the respawn, and eats and drinks.</summary>
    static GameObject BuildPlayer(string templateName, LookPreset look, GameObject corpse)
    {
        GameObject root = BuildPerson<PlayerCharacter>(templateName, look, corpse);
        root.AddComponent<CharacterLiving>();
        AddView(root);
        AddParachute(root);
        root.GetComponent<CharacterInventory>()!.Limited = true;
        // One bag rather than a heap of pickups on one spot: a single thing to find and open.
        var dropper = root.AddComponent<CharacterItemDroper>();
        dropper.DropSplit = false;
        dropper.Backpack = World.Current.FindTemplate(ItemTable.BagTemplate);
        World.Current.RegisterTemplate(root);
        return root;
    }

    /// <summary>
    /// The player's view and controls: the camera rig (its camera, the first-person item holder
    /// and the ray pointer), the view that hides the body in first person, the free camera and
    /// the controller. Only the local player's living copy switches the rig on.
    /// </summary>
    static void AddView(GameObject root)
    {
        var rig = new GameObject("View");
        rig.transform.SetParent(root.transform, false);
        // The view moves it to the body state's eye height every frame.
        rig.transform.localPosition = new Vector3(0, 1.6f, 0);
        var eyes = new GameObject("Camera") { tag = "MainCamera" };
        eyes.transform.SetParent(rig.transform, false);
        var cam = eyes.AddComponent<Camera>();
        cam.fieldOfView = 70f;
        // Close enough for an item held in front of the face.
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 900f;
        eyes.AddComponent<AudioListener>();
        var item = new GameObject("ItemView");
        item.transform.SetParent(eyes.transform, false);
        item.transform.localPosition = new Vector3(0.22f, -0.2f, 0.45f);
        item.AddComponent<ItemSticker>().equipType = EquipType.FPSItemView;
        var pointer = new GameObject("RayPointer");
        pointer.transform.SetParent(rig.transform, false);
        var fps = rig.AddComponent<FPSCamera>();
        fps.MainCamera = cam;
        fps.FPSItemView = item.transform;
        fps.RayPointer = pointer.transform;
        // Over the right shoulder, a little above the eyes, far enough to see the whole body.
        fps.ThirdViewOffset = new Vector3(0.6f, 0.3f, -3.2f);
        fps.FreeViewOffset = new Vector3(0f, 1f, -6f);

        var view = root.AddComponent<PlayerView>();
        view.FreeCamera = CameraTemplates.Build();
        view.OrbitDistance = 6f;
        // First person hides the whole body (the eyes sit inside the head): the view finds it.
        root.AddComponent<FPSController>();
    }

    /// <summary>The fall from the aircraft: a canopy over the head, hidden until it opens, and what opens it.</summary>
    static void AddParachute(GameObject root)
    {
        var canopy = new GameObject("Parachute");
        canopy.transform.SetParent(root.transform, false);
        canopy.transform.localPosition = new Vector3(0, 5.2f, 0);
        var cloth = new GameObject("Canopy");
        cloth.transform.SetParent(canopy.transform, false);
        cloth.transform.localScale = new Vector3(6f, 1.4f, 4f);
        ContentAssets.Draw(cloth, ContentAssets.UnitSphere, Color.Hex(0xC8562E), isStatic: false);
        var rim = new GameObject("Rim");
        rim.transform.SetParent(canopy.transform, false);
        rim.transform.localPosition = new Vector3(0, -0.45f, 0);
        rim.transform.localScale = new Vector3(5.6f, 0.15f, 3.7f);
        ContentAssets.Draw(rim, ContentAssets.UnitCylinder, Color.Hex(0xE8D8B0), isStatic: false);
        // Four lines from the rim down to the shoulders.
        for (int i = 0; i < 4; i++)
        {
            float sx = (i & 1) == 0 ? -1f : 1f, sz = (i & 2) == 0 ? -1f : 1f;
            Vector3 shoulder = new(sx * 0.2f, 1.45f - 5.2f, sz * 0.1f), rimPoint = new(sx * 2.0f, -0.5f, sz * 1.3f);
            Vector3 along = rimPoint - shoulder;
            var line = new GameObject("Line" + i);
            line.transform.SetParent(canopy.transform, false);
            line.transform.localPosition = (shoulder + rimPoint) * 0.5f;
            line.transform.localRotation = Quaternion.FromToRotation(Vector3.UnitY, Vector3.Normalize(along));
            line.transform.localScale = new Vector3(0.03f, along.Length(), 0.03f);
            ContentAssets.Draw(line, ContentAssets.UnitBox, Color.Hex(0x3A3A3A), isStatic: false);
        }
        canopy.SetActive(false);
        root.AddComponent<CharacterSkyDriving>().Parachute = canopy;
    }

    /// <summary>A computer-controlled fighter: heals from its medicine and is removed a while after death.</summary>
    static GameObject BuildFighter(string templateName, LookPreset look, GameObject corpse)
    {
        GameObject root = BuildPerson<HumanCharacter>(templateName, look, corpse);
        AICharacterShooterNav brain = AddBrain(root, 1.5f);
        // Gentler than a marksman: a player who stands still lasts a few seconds, not one.
        brain.Accuracy = 0.3f;
        brain.DistanceAttack = 80f;
        // Its weapons hang on the aim, invisible; the one in its hand is what others see.
        var holder = new GameObject("AIItemView");
        holder.transform.SetParent(brain.Pointer!, false);
        holder.AddComponent<ItemSticker>().equipType = EquipType.FPSItemView;
        holder.AddComponent<AIWeapon>();
        var starter = root.AddComponent<AIItemStarter>();
        // The first weapons come 30 to 60 s after leaving the aircraft (a quarter-minute's fall):
        // time for the players to land and find theirs.
        starter.TimeWait = 60f;
        starter.ItemSets =
        [
            Stage(45f, true, ItemTable.Pistol, ItemTable.Shotgun),
            Stage(60f, true, ItemTable.Rifle),
            Stage(60f, false, ItemTable.Helmet, ItemTable.Vest),
        ];
        // What a fighter carried is the server's fight kit, not loot: a fallen one leaves some
        // ammunition or a bandage now and then.
        AddDeathDrop(root, 0.6f, (ItemTable.PistolAmmo, 15), (ItemTable.RifleAmmo, 20), (ItemTable.ShotgunShells, 6), (ItemTable.Bandage, 1));
        World.Current.RegisterTemplate(root);
        return root;
    }

    /// <summary>The chance item left by a body nobody plays; kinds missing from the item table are left out.</summary>
    static void AddDeathDrop(GameObject root, float rate, params (int kind, int num)[] drops)
    {
        var found = drops.Select(d => (item: ItemTable.Template(d.kind), d.num)).Where(d => d.item != null).ToArray();
        var drop = root.AddComponent<ItemDropAfterDead>();
        drop.DropRate = rate;
        drop.Item = found.Select(d => d.item!).ToArray();
        drop.DropNum = found.Select(d => d.num).ToArray();
    }

    /// <summary>A stage of a fighter's starting items, from the item table (empty where the table is not built).</summary>
    static ItemSet Stage(float next, bool randomOne, params int[] kinds)
        => new() { NextTime = next, RandomEquipOne = randomOne, Items = kinds.Select(ItemTable.Template).OfType<ItemData>().ToArray() };

    /// <summary>The computer's control of a body: a brain, the agent it plans walks with, and the aim at <paramref name="eyeHeight"/>.</summary>
    static AICharacterShooterNav AddBrain(GameObject root, float eyeHeight)
    {
        var agent = root.AddComponent<NavMeshAgent>();
        agent.radius = 0.35f;
        agent.height = 1.8f;
        agent.stoppingDistance = 0.4f;
        agent.acceleration = 20f;
        var pointer = new GameObject("Pointer");
        pointer.transform.SetParent(root.transform, false);
        pointer.transform.localPosition = new Vector3(0, eyeHeight, 0);
        var brain = root.AddComponent<AICharacterShooterNav>();
        brain.Pointer = pointer.transform;
        return brain;
    }

    static GameObject BuildAnimal(string templateName, AnimalLookPreset look, GameObject corpse)
    {
        GameObject root = GameObject.CreateTemplate(templateName);
        root.tag = "Player";
        root.AddComponent<NetworkIdentity>();
        var controller = root.AddComponent<CharacterController>();
        controller.height = 0.9f * look.size;
        controller.radius = 0.35f * look.size;
        controller.center = new Vector3(0, 0.45f * look.size, 0);
        controller.slopeLimit = 45f;
        controller.stepOffset = 0.3f;
        controller.collisionMask = HitMark.WalkMask;
        var motor = root.AddComponent<CharacterMotor>();
        // The character asks for its speed; an animal is slow sideways and backing up.
        motor.maxForwardSpeed = 1f;
        motor.maxSidewaysSpeed = 0.6f;
        motor.maxBackwardsSpeed = 0.5f;
        motor.layerMask = 0;
        motor.MotorPreset = [new MotorPreset { Center = controller.center, Height = controller.height, Redius = controller.radius, FPSCamOffset = new Vector3(0, 0.7f * look.size, 0.3f * look.size) }];
        AddVoice(root);
        root.AddComponent<FPSRayActive>();
        var animal = root.AddComponent<AnimalCharacter>();
        animal.DeadReplacement = corpse;
        animal.MovementPreset = [new BodyStatePreset { MoveSpeed = 3.5f, MoveSpeedMax = 7f }];
        // The bite reaches a body's length ahead at the height of the jaws.
        animal.Damage = 10;
        animal.DamageLength = 1f;
        animal.DamageOffset = new Vector3(0, 0.5f * look.size, 0.6f * look.size);
        animal.HPmax = animal.HP = 60;
        AnimalLook.Build(root, look, out AnimalBody body);
        HitBoxes.AddAnimal(body, look, HitEffects.Body());
        CharacterEffects.AddToAnimal(root);
        root.AddComponent<CharacterInventory>();
        // Animals roam: they look for nobody.
        AICharacterShooterNav brain = AddBrain(root, 0.6f * look.size);
        brain.Fighting = false;
        brain.TargetTag = [];
        AddDeathDrop(root, 1f, (ItemTable.RawMeat, 2));
        World.Current.RegisterTemplate(root);
        return root;
    }

    /// <summary>Pain and attack sounds come from the body, fading with distance.</summary>
    static void AddVoice(GameObject root)
    {
        var voice = root.AddComponent<AudioSource>();
        voice.playOnAwake = false;
        voice.spatialBlend = 1f;
        voice.maxDistance = 40f;
    }

    static GameObject BuildHumanCorpse(string templateName, LookPreset look)
    {
        GameObject root = GameObject.CreateTemplate(templateName);
        CorpseLook.BuildHuman(root, look);
        root.AddComponent<RagdollReplace>();
        CharacterEffects.AddCorpseBody(root);
        World.Current.RegisterTemplate(root);
        return root;
    }

    static GameObject BuildAnimalCorpse(string templateName, AnimalLookPreset look)
    {
        GameObject root = GameObject.CreateTemplate(templateName);
        CorpseLook.BuildAnimal(root, look);
        root.AddComponent<RagdollReplace>();
        CharacterEffects.AddCorpseBody(root);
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
