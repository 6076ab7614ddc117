namespace Lastdrop.Game;

/// <summary>
/// The game's items, in database order. An item's id is "QK" and its place in this list, and
/// saves and peers carry the ids: add new kinds at the end, never in between, never remove one.
/// Each kind has a world model (what lies on the ground), a first-person template (what the
/// player holds in view), a body template (what others see worn or held) and an icon.
/// </summary>
public static class ItemTable
{
    // Database order; the id of each is "QK" + its number.
    public const int Pistol = 0, Rifle = 1, Shotgun = 2, PistolAmmo = 3, RifleAmmo = 4, ShotgunShells = 5, Grenade = 6,
        CannedFood = 7, WaterBottle = 8, Pills = 9, Helmet = 10, Vest = 11, Backpack = 12, FuelCan = 13,
        WoodenWall = 14, StorageBox = 15, Wood = 16, Metal = 17, Cloth = 18, Bandage = 19, RawMeat = 20, CookedMeat = 21, Campfire = 22;

    /// <summary>Template of the bag a dying character leaves with everything it carried.</summary>
    public const string BagTemplate = "ItemBag";
    /// <summary>A storage box a scene stands in place: not placed by anyone, so never stored.</summary>
    public const string SceneBoxTemplate = "SceneStorageBox";

    /// <summary>One kind of item as a designer writes it.</summary>
    public sealed record Kind(string Name, string Description, int Price, bool Stack, bool Unique, EquipType Slot, ItemLook Look)
    {
        /// <summary>What the item becomes in the hand; a plain in-hand item when null.</summary>
        public Func<GameObject, FPSItemEquipment>? InHand { get; init; }
        /// <summary>The count a world copy of it carries.</summary>
        public int WorldCount { get; init; } = 1;
        /// <summary>For what is worn: the share of a hit it takes off the body part it covers.</summary>
        public float Armor { get; init; }
        /// <summary>For guns: the cartridges a found gun has loaded.</summary>
        public int WorldTag { get; init; } = -1;
        /// <summary>For guns: the kind that reloading spends (what is thrown, used or placed spends itself).</summary>
        public int Consumes { get; init; } = -1;
    }

    static readonly Color Gunmetal = Color.Hex(0x2F3236), Olive = Color.Hex(0x59613A), Khaki = Color.Hex(0x8E8463),
        Brass = Color.Hex(0xC9A24A), Shell = Color.Hex(0xB8332B), FuelRed = Color.Hex(0xB3261E), Label = Color.Hex(0xC8553D),
        Tin = Color.Hex(0xB8BDC2), WaterBlue = Color.Hex(0x5FA8D8), White = Color.Hex(0xEDEDE6), Canvas = Color.Hex(0x6B6E4A),
        Plank = Color.Hex(0x9C7A4F), PlankDark = Color.Hex(0x74583A), ClothRed = Color.Hex(0x9B3D3D), ClothBlue = Color.Hex(0x3D5A9B),
        Gauze = Color.Hex(0xE8E2D0), MeatRaw = Color.Hex(0xB5474B), MeatCooked = Color.Hex(0x7A4A2A), Ember = Color.Hex(0xE0702A), Stone = Color.Hex(0x7C7A74);

    static readonly Lazy<Kind[]> kinds = new(Describe);

    /// <summary>Every kind, in database order (shared by every world: looks and icons never change once made).</summary>
    public static IReadOnlyList<Kind> Kinds => kinds.Value;

    static Kind[] Describe() =>
    [
        new("Pistol", "A 9 mm side arm. Light, quick, short reach.", 150, false, false, EquipType.SecondaryGun, PistolLook())
        {
            InHand = go => Gun(go, pellets: 1, spread: 12, damage: 18, range: 60f, GunSounds.PistolShot, g =>
            {
                (g.HoldFire, g.FireRate, g.ClipSize, g.AmmoMax, g.Ammo, g.UsingType) = (false, 0.15f, 12, 12, 12, 1);
                (g.KickPower, g.FOVZoom, g.ReloadTime, g.AimPosition) = (new Vector2(0.4f, 1.4f), 50f, 1.3f, SightsAt(0.08f));
            }),
            WorldTag = 12, Consumes = PistolAmmo,
        },
        new("Rifle", "An assault rifle. Hits hard at long range.", 400, false, false, EquipType.PrimaryGun, RifleLook())
        {
            InHand = go => Gun(go, pellets: 1, spread: 6, damage: 30, range: 150f, GunSounds.RifleShot, g =>
            {
                (g.HoldFire, g.FireRate, g.ClipSize, g.AmmoMax, g.Ammo, g.UsingType) = (true, 0.1f, 30, 30, 30, 2);
                (g.KickPower, g.FOVZoom, g.ReloadTime, g.AimPosition) = (new Vector2(0.3f, 1f), 35f, 1.6f, SightsAt(0.05f));
            }),
            WorldTag = 30, Consumes = RifleAmmo,
        },
        new("Pump Shotgun", "Eight pellets a shot. Deadly up close, useless far away.", 300, false, false, EquipType.PrimaryGun, ShotgunLook())
        {
            // Shells go in one at a time, each a short step of its own.
            InHand = go => Gun(go, pellets: 8, spread: 70, damage: 9, range: 35f, GunSounds.ShotgunShot, g =>
            {
                (g.HoldFire, g.FireRate, g.ClipSize, g.AmmoMax, g.Ammo, g.UsingType) = (false, 0.8f, 1, 6, 6, 3);
                (g.KickPower, g.FOVZoom, g.ReloadTime, g.AimPosition) = (new Vector2(0.8f, 3f), 55f, 0.55f, SightsAt(0.04f));
            }, penetrate: 1),
            WorldTag = 6, Consumes = ShotgunShells,
        },
        new("9mm Ammo", "Cartridges for the pistol.", 20, true, false, EquipType.None, AmmoLook(Brass)) { WorldCount = 24 },
        new("Rifle Ammo", "Cartridges for the rifle.", 30, true, false, EquipType.None, AmmoLook(Gunmetal)) { WorldCount = 30 },
        new("Shotgun Shells", "Shells for the pump shotgun.", 25, true, false, EquipType.None, AmmoLook(Shell)) { WorldCount = 12 },
        new("Grenade", "Pull the pin, throw, take cover.", 80, true, false, EquipType.Grenade, GrenadeLook())
            { InHand = go => Fps<FPSItemThrow>(go, t => (t.Item, t.SoundThrow, t.Force1, t.Force2) = (ThrownGrenade(), GunSounds.Throw, 15f, 5f)) },
        new("Canned Food", "Beans. Not great, but it fills you up.", 10, true, false, EquipType.Use, CanLook())
            { InHand = go => Using(go, Effect("EatFood", food: 40), GunSounds.Eat), WorldCount = 2 },
        new("Water Bottle", "Clean drinking water.", 10, true, false, EquipType.Use, BottleLook())
            { InHand = go => Using(go, Effect("DrinkWater", water: 45), GunSounds.Drink), WorldCount = 2 },
        new("Pills", "Painkillers. Heal a little.", 40, true, false, EquipType.Use, PillsLook())
            { InHand = go => Using(go, Effect("TakePills", heal: 20, pills: 20), GunSounds.Pills), WorldCount = 3 },
        new("Helmet", "A steel helmet. Takes the edge off a head shot.", 120, false, true, EquipType.Head, HelmetLook()) { Armor = 0.3f },
        new("Vest", "A body armour vest.", 200, false, true, EquipType.Armor, VestLook()) { Armor = 0.35f },
        new("Backpack", "A big bag: carry more.", 100, false, true, EquipType.BackPack, BackpackLook()),
        new("Fuel Can", "Petrol for a car.", 60, false, false, EquipType.Use, FuelCanLook())
            { InHand = go => Using(go, Refuel("ApplyFuel"), GunSounds.Drink) },
        new("Wooden Wall", "Place it to build a wall.", 50, true, false, EquipType.Use, WallKitLook())
            { InHand = go => Placing(go, PlacedWall(), WallLook(), ["", BuildingPlot.WallKey]) },
        new("Storage Box", "Place it to keep your things.", 70, true, false, EquipType.Use, BoxLook(0.6f))
            { InHand = go => Placing(go, Stocked(Placed("PlacedStorageBox", BoxLook(1f), new Vector3(1f, 0.7f, 0.6f))), BoxLook(1f)) },
        new("Wood", "Planks and logs, for building and crafting.", 5, true, false, EquipType.None, WoodLook()) { WorldCount = 5 },
        new("Metal", "Scrap plates and pipe, for crafting.", 8, true, false, EquipType.None, MetalLook()) { WorldCount = 3 },
        new("Cloth", "Rags and fabric, for crafting.", 4, true, false, EquipType.None, ClothLook()) { WorldCount = 4 },
        new("Bandage", "Clean strips of cloth. Stops the bleeding.", 30, true, false, EquipType.Use, BandageLook())
            { InHand = go => Using(go, Effect("ApplyBandage", heal: 35), GunSounds.Pills), WorldCount = 2 },
        new("Raw Meat", "Fresh, but cook it before you eat it.", 6, true, false, EquipType.Use, MeatLook(MeatRaw))
            { InHand = go => Using(go, Effect("EatRawMeat", food: 10), GunSounds.Eat) },
        new("Cooked Meat", "Grilled on a fire. Fills you up.", 15, true, false, EquipType.Use, MeatLook(MeatCooked))
            { InHand = go => Using(go, Effect("EatCookedMeat", food: 55), GunSounds.Eat) },
        new("Campfire", "Place it, put raw food in, and it cooks.", 40, true, false, EquipType.Use, CampfireLook())
            { InHand = go => Placing(go, Cooking(Stocked(Placed("PlacedCampfire", CampfireLook(), new Vector3(0.9f, 0.4f, 0.9f)), "Campfire")), CampfireLook()) },
    ];

    /// <summary>The template of kind <paramref name="index"/> in the current world.</summary>
    public static ItemData? Template(int index) => World.Current.FindTemplate(TemplateName(index))?.GetComponent<ItemData>();

    public static string TemplateName(int index) => "Item" + Kinds[index].Name.Replace(" ", "");

    /// <summary>Builds every kind's templates in the current world and puts them in the database's list, in order, with the bag.</summary>
    public static void Register(ItemManager database)
    {
        database.ItemsList = Kinds.Select((k, i) => Build(k, TemplateName(i))).ToList();
        // Once every kind exists: a gun names its ammunition, a consumable itself.
        for (int i = 0; i < Kinds.Count; i++)
        {
            ItemData item = database.ItemsList[i];
            FPSItemEquipment? fps = item.ItemFPS != null ? item.ItemFPS.GetComponent<FPSItemEquipment>() : null;
            if (fps is FPSWeaponEquipment gun && Kinds[i].Consumes >= 0) gun.ItemUsed = database.ItemsList[Kinds[i].Consumes];
            if (fps is FPSItemSpending spending)
            {
                spending.ItemUsed = item;
                // Using one up gives the hands back to what they held before, never to itself.
                item.SavePreviousUse = false;
            }
        }
        GameObject bag = BuildBag();
        NetworkPrefabs.For(World.Current).Register(bag);
        BuildSceneBox();
    }

    /// <summary>The scene's own box: the placed box's look and store, without a placing identity.</summary>
    static void BuildSceneBox()
    {
        GameObject root = GameObject.CreateTemplate(SceneBoxTemplate);
        root.tag = "scene";
        root.AddComponent<NetworkIdentity>();
        var solid = root.AddComponent<BoxCollider>();
        solid.center = new Vector3(0, 0.35f, 0);
        solid.size = new Vector3(1f, 0.7f, 0.6f);
        BoxLook(1f).Attach(root.transform, "Model");
        Stocked(root);
        World.Current.RegisterTemplate(root);
    }

    static ItemData Build(Kind kind, string templateName)
    {
        GameObject root = GameObject.CreateTemplate(templateName);
        root.AddComponent<NetworkIdentity>();
        // A trigger: walked through, looked at and touched, never tripped over.
        Bounds b = kind.Look.Bounds;
        var box = root.AddComponent<BoxCollider>();
        box.center = b.center;
        box.size = Vector3.Max(b.size + new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0.3f, 0.3f, 0.3f));
        box.isTrigger = true;
        kind.Look.Attach(root.transform);
        ItemData item = root.AddComponent<ItemData>();
        item.ItemName = kind.Name;
        item.Description = kind.Description;
        item.Price = kind.Price;
        item.Stack = kind.Stack;
        item.UniqueItem = kind.Unique;
        item.ImageSprite = kind.Look.Icon;
        item.Quantity = kind.WorldCount;
        item.NumTag = kind.WorldTag;
        item.ItemFPS = InHandTemplate(kind, templateName);
        item.ItemEquip = BodyTemplate(kind, templateName, item.ItemFPS.GetComponent<FPSItemEquipment>());
        World.Current.RegisterTemplate(root);
        return item;
    }

    /// <summary>What the player holds in view: the model in front of the camera, lower right.</summary>
    static readonly Vector3 ViewAt = new(0.22f, -0.2f, 0.45f);

    static GameObject InHandTemplate(Kind kind, string templateName)
    {
        GameObject root = GameObject.CreateTemplate("FPS" + templateName);
        FPSItemEquipment fps = kind.InHand is { } make ? make(root) : root.AddComponent<FPSItemEquipment>();
        CrosshairPictures.Attach(root);
        kind.Look.Attach(root.transform, "View", ViewAt, Quaternion.Euler(0, -4, 0));
        if (fps is FPSWeaponEquipment gun)
        {
            // The flash sits at the end of the barrel.
            Bounds b = kind.Look.Bounds;
            var muzzle = new GameObject("Muzzle");
            muzzle.transform.SetParent(root.transform, false);
            muzzle.transform.localPosition = ViewAt + Quaternion.Euler(0, -4, 0) * new Vector3(b.center.X, b.center.Y + b.size.Y * 0.2f, b.max.Z);
            gun.MuzzlePoint = muzzle.transform;
        }
        if (kind.InHand != null) AddSound(root, 60f);
        return root;
    }

    /// <summary>What other peers see on the body: the same model, at the slot's origin; a gun replays the shots others fire.</summary>
    static GameObject BodyTemplate(Kind kind, string templateName, FPSItemEquipment? inHand)
    {
        GameObject root = GameObject.CreateTemplate("Equip" + templateName);
        // The slot kind the body's stickers match it by. What is worn, and guns on their holsters,
        // go on the body as soon as they are picked up: there is no other way to wear them yet.
        ItemEquipment equip;
        if (inHand is FPSWeaponEquipment gun)
        {
            var weapon = root.AddComponent<ItemWeaponEquipment>();
            (weapon.MuzzleFX, weapon.ProjectileFX, weapon.SoundFire) = (gun.MuzzleFX, gun.ProjectileFX, gun.SoundFire);
            AddSound(root, 120f);
            equip = weapon;
        }
        else equip = root.AddComponent<ItemEquipment>();
        equip.itemType = kind.Slot;
        equip.Armor = kind.Armor;
        equip.AutoEquip = kind.Slot is EquipType.Head or EquipType.Armor or EquipType.BackPack or EquipType.PrimaryGun or EquipType.SecondaryGun;
        kind.Look.Attach(root.transform, "Model");
        if (equip is ItemWeaponEquipment held)
        {
            // Others see the flash and the tracer leave the end of the barrel, not the grip.
            Bounds b = kind.Look.Bounds;
            var muzzle = new GameObject("Muzzle");
            muzzle.transform.SetParent(root.transform, false);
            muzzle.transform.localPosition = new Vector3(b.center.X, b.center.Y + b.size.Y * 0.2f, b.max.Z);
            held.MuzzlePoint = muzzle.transform;
        }
        return root;
    }

    /// <summary>The view offset that brings a gun's top (<paramref name="sightHeight"/> above its origin) under the crosshair.</summary>
    static Vector3 SightsAt(float sightHeight) => new(-ViewAt.X, -ViewAt.Y - sightHeight - 0.04f, -0.1f);

    /// <summary>A sound source that fades with distance, heard up to <paramref name="reach"/>.</summary>
    static void AddSound(GameObject root, float reach)
    {
        var source = root.AddComponent<AudioSource>();
        source.playOnAwake = false;
        source.spatialBlend = 1f;
        source.maxDistance = reach;
    }

    static FPSWeaponEquipment Gun(GameObject go, byte pellets, byte spread, byte damage, float range, AudioClip shot, Action<FPSWeaponEquipment> fire, byte penetrate = 2)
        => Fps<FPSWeaponEquipment>(go, g =>
        {
            (g.BulletNum, g.Spread, g.Damage, g.Distance, g.MaxPenetrate) = (pellets, spread, damage, range, penetrate);
            (g.SoundFire, g.SoundNoclip, g.SoundReload, g.SoundReloadComplete) = (shot, GunSounds.DryClick, GunSounds.ReloadStart, GunSounds.ReloadEnd);
            (g.MuzzleFX, g.ProjectileFX) = (MuzzleFlash(), Tracer());
            fire(g);
        });

    static FPSItemUsing Using(GameObject go, GameObject effect, AudioClip sound)
        => Fps<FPSItemUsing>(go, u => (u.Item, u.SoundUse) = (effect, sound));

    /// <param name="keys">The placing areas it goes on (see <see cref="PlacingArea"/>); "" alone by default.</param>
    static FPSItemPlacing Placing(GameObject go, GameObject placed, ItemLook look, List<string>? keys = null)
        => Fps<FPSItemPlacing>(go, p =>
        {
            (p.Item, p.ItemIndicator, p.SoundPlaced) = (placed, Ghost(placed.name + "Ghost", look), GunSounds.Placed);
            if (keys != null) p.KeyPair = keys;
            // Upright, across the line of sight, whatever the slope under it.
            (p.PlacingNormal, p.FaceView) = (false, true);
        });

    static T Fps<T>(GameObject go, Action<T> setup) where T : FPSItemEquipment, new()
    {
        T fps = go.AddComponent<T>();
        setup(fps);
        return fps;
    }

    /// <summary>A template made once per world and shared by every kind that uses it.</summary>
    static GameObject Shared(string name, Func<string, GameObject> build)
        => World.Current.FindTemplate(name) ?? build(name);

    /// <summary>A bright star at the muzzle and a flash of light, gone after a few frames.</summary>
    static GameObject MuzzleFlash() => Shared("MuzzleFlash", name =>
    {
        GameObject root = GameObject.CreateTemplate(name);
        root.AddComponent<WeaponEffect>();
        var flash = new Material("muzzle flash", new Color(1f, 0.85f, 0.4f)) { unlit = true, emission = new Color(1f, 0.8f, 0.3f) };
        void Petal(Vector3 at, Vector3 size, Vector3 euler)
        {
            var go = new GameObject("Flash");
            go.transform.SetParent(root.transform, false);
            go.transform.localPosition = at;
            go.transform.localRotation = Quaternion.Euler(euler.X, euler.Y, euler.Z);
            go.transform.localScale = size;
            go.AddComponent<MeshFilter>().sharedMesh = ContentAssets.UnitSphere;
            go.AddComponent<MeshRenderer>().sharedMaterial = flash;
        }
        Petal(new Vector3(0, 0, 0.06f), new Vector3(0.07f, 0.07f, 0.16f), Vector3.Zero);
        Petal(new Vector3(0, 0, 0.03f), new Vector3(0.16f, 0.035f, 0.05f), new Vector3(0, 0, 30));
        Petal(new Vector3(0, 0, 0.03f), new Vector3(0.16f, 0.035f, 0.05f), new Vector3(0, 0, -30));
        var light = root.AddComponent<Light>();
        (light.type, light.color, light.intensity, light.range) = (LightType.Point, new Color(1f, 0.8f, 0.45f), 2.5f, 6f);
        root.AddComponent<FadeOut>().lifeTime = 0.06f;
        World.Current.RegisterTemplate(root);
        return root;
    });

    /// <summary>A thin bright streak that flies along its forward and goes.</summary>
    static GameObject Tracer() => Shared("Tracer", name =>
    {
        GameObject root = GameObject.CreateTemplate(name);
        var streak = new GameObject("Streak");
        streak.transform.SetParent(root.transform, false);
        streak.transform.localScale = new Vector3(0.02f, 0.02f, 6f);
        streak.transform.localPosition = new Vector3(0, 0, 3f);
        streak.AddComponent<MeshFilter>().sharedMesh = ContentAssets.UnitBox;
        streak.AddComponent<MeshRenderer>().sharedMaterial = new Material("tracer", new Color(1f, 0.92f, 0.6f)) { unlit = true, emission = new Color(1f, 0.85f, 0.5f) };
        var move = root.AddComponent<ProjectileMove>();
        (move.Speed, move.lifeTime) = (90f, 0.45f);
        World.Current.RegisterTemplate(root);
        return root;
    });

    /// <summary>The effect a consumable places on the one who uses it.</summary>
    static GameObject Effect(string name, byte food = 0, byte water = 0, byte heal = 0, byte pills = 0) => Shared(name, n =>
    {
        GameObject root = GameObject.CreateTemplate(n);
        var needs = root.AddComponent<ApplyNeeds>();
        (needs.FoodPlus, needs.WaterPlus, needs.HealthPlus) = (food, water, heal);
        // A person's medicine meter too (a player's body has none).
        if (pills > 0)
        {
            var cure = root.AddComponent<ApplyFood>();
            (cure.HealthPlus, cure.DrinkPlus) = (0, pills);
        }
        World.Current.RegisterTemplate(root);
        return root;
    });

    /// <summary>Pours the can into the car beside the character.</summary>
    static GameObject Refuel(string name) => Shared(name, n =>
    {
        GameObject root = GameObject.CreateTemplate(n);
        // The can is in the hand, the car's centre low and a door's width away.
        root.AddComponent<FuelApplying>().MinDistance = 3.5f;
        World.Current.RegisterTemplate(root);
        return root;
    });

    /// <summary>A see-through, unlit copy of what will be placed: where it would go.</summary>
    static GameObject Ghost(string name, ItemLook look) => Shared(name, n =>
    {
        GameObject root = GameObject.CreateTemplate(n);
        GameObject model = look.Attach(root.transform, "Model");
        model.GetComponent<MeshRenderer>()!.sharedMaterial = new Material("ghost", new Color(0.55f, 1f, 0.6f, 0.45f)) { unlit = true, transparent = true };
        World.Current.RegisterTemplate(root);
        return root;
    });

    static GameObject ThrownGrenade()
    {
        GameObject root = GameObject.CreateTemplate("ThrownGrenade");
        root.AddComponent<NetworkIdentity>();
        root.AddComponent<SphereCollider>().radius = 0.06f;
        root.AddComponent<Rigidbody>().mass = 0.4f;
        // A three-second fuse, then the blast goes off where the grenade lies, credited to the thrower.
        var fuse = root.AddComponent<Projectile>();
        fuse.Duration = 3f;
        fuse.Spawn = Blasts.Grenade();
        var voice = root.AddComponent<AudioSource>();
        voice.playOnAwake = false;
        voice.spatialBlend = 1f;
        voice.maxDistance = 30f;
        root.AddComponent<BoundFX>().Sounds = [.. BlastSounds.Bounces];
        GrenadeLook().Attach(root.transform, "Model", new Vector3(0, -0.06f, 0));
        return root;
    }

    /// <summary>A placed, networked object standing on its origin, solid, with the identity of the item it came from.</summary>
    static GameObject Placed(string name, ItemLook look, Vector3 solid)
    {
        GameObject root = GameObject.CreateTemplate(name);
        root.tag = "scene";
        root.AddComponent<NetworkIdentity>();
        root.AddComponent<ObjectPlacing>();
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0, solid.Y / 2, 0);
        box.size = solid;
        look.Attach(root.transform, "Model");
        World.Current.RegisterTemplate(root);
        return root;
    }

    /// <summary>The placed wooden wall, with slots at its ends for the next wall to snap into.</summary>
    static GameObject PlacedWall() => Shared("PlacedWoodenWall", name =>
    {
        GameObject wall = Placed(name, WallLook(), new Vector3(BuildingPlot.WallWidth, BuildingPlot.WallHeight, 0.15f));
        BuildingPlot.WallSnaps(wall);
        return wall;
    });

    /// <summary>Cooks what is put into its store: the meat kinds come before it in the table, so their templates exist.</summary>
    static GameObject Cooking(GameObject placed)
    {
        placed.AddComponent<ItemCooker>().ItemMixes = Recipes.Cooking();
        return placed;
    }

    /// <summary>A placed object that keeps items: an inventory the player opens with the interact key, kept under the object's unique id.</summary>
    static GameObject Stocked(GameObject placed, string title = "Stock")
    {
        var items = placed.AddComponent<CharacterInventory>();
        items.Limited = true;
        items.LimitedSlot = 20;
        var stocker = placed.AddComponent<ItemStocker>();
        stocker.Title = title;
        // Opened from as far as the interact ray reaches (eyes to the lid), so it must not close at once out there.
        stocker.DistanceLimit = FPSRayActive.InteractionLength + 0.5f;
        return placed;
    }

    static GameObject BuildBag()
    {
        GameObject root = GameObject.CreateTemplate(BagTemplate);
        root.AddComponent<NetworkIdentity>();
        ItemLook look = BackpackLook();
        var box = root.AddComponent<BoxCollider>();
        box.center = look.Bounds.center;
        box.size = look.Bounds.size + new Vector3(0.1f, 0.1f, 0.1f);
        box.isTrigger = true;
        look.Attach(root.transform, "Model");
        root.tag = "Pickup";
        ItemBackpack bag = root.AddComponent<ItemBackpack>();
        bag.ItemName = "Bag";
        bag.Description = "Someone's belongings.";
        bag.Stack = false;
        bag.ImageSprite = look.Icon;
        World.Current.RegisterTemplate(root);
        return root;
    }

    /// <summary>
    /// The contents text of a bag: ids, counts, tag values and quick-bar slots as four lists
    /// separated by "|", each value followed by ",".
    /// </summary>
    public static string BagText(params (int kind, int num, int tag)[] entries)
    {
        var ci = System.Globalization.CultureInfo.InvariantCulture;
        string List(Func<(int kind, int num, int tag), string> value) => string.Concat(entries.Select(e => value(e) + ","));
        return List(e => "QK" + e.kind.ToString(ci)) + "|" + List(e => e.num.ToString(ci)) + "|" + List(e => e.tag.ToString(ci)) + "|" + List(_ => "-1");
    }

    // ---- looks: lying on the ground, origin at the bottom centre, the front along +Z ----

    static ItemLook PistolLook() => new ItemLook()
        .Box(new Vector3(0, 0.1f, 0.03f), new Vector3(0.035f, 0.045f, 0.2f), Gunmetal)
        .Box(new Vector3(0, 0.05f, -0.04f), new Vector3(0.032f, 0.1f, 0.05f), Color.Hex(0x3B3430), new Vector3(-15, 0, 0))
        .Box(new Vector3(0, 0.065f, 0.0f), new Vector3(0.01f, 0.03f, 0.04f), Gunmetal);

    static ItemLook RifleLook() => new ItemLook()
        .Box(new Vector3(0, 0.09f, 0), new Vector3(0.05f, 0.08f, 0.45f), Gunmetal)
        .Box(new Vector3(0, 0.08f, -0.33f), new Vector3(0.045f, 0.1f, 0.24f), Color.Hex(0x3B3430))
        .Cylinder(new Vector3(0, 0.11f, 0.38f), new Vector3(0.025f, 0.34f, 0.025f), Gunmetal, new Vector3(90, 0, 0))
        .Box(new Vector3(0, 0.0f, 0.06f), new Vector3(0.035f, 0.14f, 0.06f), Gunmetal, new Vector3(12, 0, 0))
        .Box(new Vector3(0, 0.01f, -0.12f), new Vector3(0.035f, 0.1f, 0.045f), Gunmetal, new Vector3(-18, 0, 0))
        .Box(new Vector3(0, 0.15f, 0.02f), new Vector3(0.03f, 0.035f, 0.14f), Color.Hex(0x1E2022));

    static ItemLook ShotgunLook() => new ItemLook()
        .Box(new Vector3(0, 0.08f, -0.3f), new Vector3(0.05f, 0.11f, 0.3f), Palette.Wood)
        .Box(new Vector3(0, 0.1f, -0.05f), new Vector3(0.055f, 0.07f, 0.22f), Gunmetal)
        .Cylinder(new Vector3(0, 0.12f, 0.3f), new Vector3(0.035f, 0.5f, 0.035f), Gunmetal, new Vector3(90, 0, 0))
        .Cylinder(new Vector3(0, 0.085f, 0.22f), new Vector3(0.045f, 0.18f, 0.045f), Palette.Wood, new Vector3(90, 0, 0));

    static ItemLook AmmoLook(Color cartridge)
    {
        var look = new ItemLook().Box(new Vector3(0, 0.04f, 0), new Vector3(0.16f, 0.08f, 0.1f), Olive);
        for (int i = 0; i < 4; i++)
            look.Cylinder(new Vector3(-0.05f + i * 0.033f, 0.1f, 0), new Vector3(0.02f, 0.05f, 0.02f), cartridge);
        return look;
    }

    static ItemLook GrenadeLook() => new ItemLook()
        .Sphere(new Vector3(0, 0.06f, 0), new Vector3(0.1f, 0.12f, 0.1f), Olive)
        .Cylinder(new Vector3(0, 0.13f, 0), new Vector3(0.03f, 0.03f, 0.03f), Gunmetal)
        .Box(new Vector3(0.025f, 0.11f, 0), new Vector3(0.015f, 0.06f, 0.02f), Gunmetal, new Vector3(0, 0, -20));

    static ItemLook CanLook() => new ItemLook()
        .Cylinder(new Vector3(0, 0.06f, 0), new Vector3(0.09f, 0.12f, 0.09f), Tin)
        .Cylinder(new Vector3(0, 0.06f, 0), new Vector3(0.093f, 0.07f, 0.093f), Label);

    static ItemLook BottleLook() => new ItemLook()
        .Cylinder(new Vector3(0, 0.1f, 0), new Vector3(0.08f, 0.2f, 0.08f), WaterBlue)
        .Cylinder(new Vector3(0, 0.22f, 0), new Vector3(0.04f, 0.04f, 0.04f), WaterBlue)
        .Cylinder(new Vector3(0, 0.25f, 0), new Vector3(0.035f, 0.025f, 0.035f), White);

    static ItemLook PillsLook() => new ItemLook()
        .Cylinder(new Vector3(0, 0.045f, 0), new Vector3(0.06f, 0.09f, 0.06f), Palette.UiPills)
        .Cylinder(new Vector3(0, 0.1f, 0), new Vector3(0.065f, 0.025f, 0.065f), White);

    static ItemLook HelmetLook() => new ItemLook()
        .Sphere(new Vector3(0, 0.05f, 0), new Vector3(0.26f, 0.22f, 0.3f), Olive)
        .Cylinder(new Vector3(0, 0.0f, 0), new Vector3(0.3f, 0.02f, 0.34f), Olive);

    static ItemLook VestLook() => new ItemLook()
        .Box(new Vector3(0, 0.25f, 0), new Vector3(0.42f, 0.5f, 0.24f), Khaki)
        .Box(new Vector3(-0.1f, 0.18f, 0.13f), new Vector3(0.12f, 0.12f, 0.03f), Olive)
        .Box(new Vector3(0.1f, 0.18f, 0.13f), new Vector3(0.12f, 0.12f, 0.03f), Olive)
        .Box(new Vector3(-0.14f, 0.53f, 0), new Vector3(0.08f, 0.06f, 0.22f), Khaki)
        .Box(new Vector3(0.14f, 0.53f, 0), new Vector3(0.08f, 0.06f, 0.22f), Khaki);

    static ItemLook BackpackLook() => new ItemLook()
        .Box(new Vector3(0, 0.24f, 0), new Vector3(0.36f, 0.48f, 0.2f), Canvas)
        .Box(new Vector3(0, 0.44f, 0.03f), new Vector3(0.37f, 0.1f, 0.2f), Olive)
        .Box(new Vector3(0, 0.14f, 0.12f), new Vector3(0.26f, 0.16f, 0.06f), Olive)
        .Box(new Vector3(-0.11f, 0.26f, -0.11f), new Vector3(0.04f, 0.4f, 0.02f), Gunmetal)
        .Box(new Vector3(0.11f, 0.26f, -0.11f), new Vector3(0.04f, 0.4f, 0.02f), Gunmetal);

    static ItemLook FuelCanLook() => new ItemLook()
        .Box(new Vector3(0, 0.18f, 0), new Vector3(0.3f, 0.36f, 0.14f), FuelRed)
        .Box(new Vector3(-0.05f, 0.39f, 0), new Vector3(0.14f, 0.04f, 0.04f), FuelRed)
        .Cylinder(new Vector3(0.1f, 0.4f, 0), new Vector3(0.04f, 0.08f, 0.04f), Gunmetal, new Vector3(0, 0, -30));

    static ItemLook WallKitLook()
    {
        var look = new ItemLook();
        for (int i = 0; i < 3; i++)
            look.Box(new Vector3(0, 0.03f + i * 0.06f, 0), new Vector3(0.9f, 0.05f, 0.16f), i % 2 == 0 ? Plank : PlankDark, new Vector3(0, i * 6 - 6, 0));
        return look;
    }

    static ItemLook WallLook()
    {
        var look = new ItemLook();
        for (int i = 0; i < 5; i++)
            look.Box(new Vector3(0, 0.22f + i * 0.44f, 0), new Vector3(2f, 0.4f, 0.1f), i % 2 == 0 ? Plank : PlankDark);
        look.Box(new Vector3(-0.85f, 1.1f, -0.07f), new Vector3(0.12f, 2.2f, 0.05f), PlankDark);
        look.Box(new Vector3(0.85f, 1.1f, -0.07f), new Vector3(0.12f, 2.2f, 0.05f), PlankDark);
        return look;
    }

    static ItemLook BoxLook(float scale)
    {
        Vector3 s = new Vector3(1f, 0.7f, 0.6f) * scale;
        return new ItemLook()
            .Box(new Vector3(0, s.Y * 0.45f, 0), new Vector3(s.X, s.Y * 0.9f, s.Z), Plank)
            .Box(new Vector3(0, s.Y * 0.95f, 0), new Vector3(s.X * 1.04f, s.Y * 0.1f, s.Z * 1.04f), PlankDark)
            .Box(new Vector3(0, s.Y * 0.7f, -s.Z * 0.51f), new Vector3(s.X * 0.12f, s.Y * 0.12f, s.Z * 0.04f), Palette.Metal);
    }

    static ItemLook WoodLook()
    {
        var look = new ItemLook();
        for (int i = 0; i < 3; i++)
            look.Cylinder(new Vector3(-0.09f + i * 0.09f, 0.045f, 0), new Vector3(0.09f, 0.5f, 0.09f), i == 1 ? Palette.Bark : Palette.Wood, new Vector3(90, 0, 0));
        look.Cylinder(new Vector3(0, 0.12f, 0), new Vector3(0.09f, 0.5f, 0.09f), Palette.Bark, new Vector3(90, 0, 0));
        return look;
    }

    static ItemLook MetalLook() => new ItemLook()
        .Box(new Vector3(0, 0.01f, 0), new Vector3(0.4f, 0.02f, 0.3f), Palette.Metal)
        .Box(new Vector3(0.03f, 0.03f, 0.02f), new Vector3(0.3f, 0.02f, 0.25f), Tin, new Vector3(0, 20, 0))
        .Cylinder(new Vector3(0, 0.06f, 0), new Vector3(0.04f, 0.45f, 0.04f), Gunmetal, new Vector3(90, 0, 30));

    static ItemLook ClothLook() => new ItemLook()
        .Box(new Vector3(0, 0.02f, 0), new Vector3(0.3f, 0.04f, 0.25f), ClothRed)
        .Box(new Vector3(0.02f, 0.06f, 0.01f), new Vector3(0.26f, 0.04f, 0.22f), ClothBlue, new Vector3(0, 15, 0))
        .Box(new Vector3(-0.01f, 0.1f, 0), new Vector3(0.22f, 0.04f, 0.2f), White, new Vector3(0, -10, 0));

    static ItemLook BandageLook() => new ItemLook()
        .Cylinder(new Vector3(0, 0.04f, 0), new Vector3(0.08f, 0.08f, 0.08f), Gauze, new Vector3(90, 0, 0))
        .Box(new Vector3(0.06f, 0.005f, 0), new Vector3(0.1f, 0.01f, 0.07f), Gauze);

    static ItemLook MeatLook(Color c) => new ItemLook()
        .Sphere(new Vector3(0, 0.04f, 0), new Vector3(0.22f, 0.08f, 0.15f), c)
        .Cylinder(new Vector3(0.13f, 0.04f, 0), new Vector3(0.03f, 0.1f, 0.03f), White, new Vector3(0, 0, 90));

    static ItemLook CampfireLook()
    {
        var look = new ItemLook();
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.PI / 3f;
            look.Sphere(new Vector3(MathF.Cos(a) * 0.38f, 0.06f, MathF.Sin(a) * 0.38f), new Vector3(0.18f, 0.12f, 0.16f), Stone);
        }
        look.Cylinder(new Vector3(0, 0.08f, 0), new Vector3(0.08f, 0.6f, 0.08f), Palette.Bark, new Vector3(90, 30, 0))
            .Cylinder(new Vector3(0, 0.1f, 0), new Vector3(0.08f, 0.6f, 0.08f), Palette.Wood, new Vector3(90, -30, 0))
            .Sphere(new Vector3(0, 0.16f, 0), new Vector3(0.2f, 0.22f, 0.2f), Ember);
        return look;
    }
}
