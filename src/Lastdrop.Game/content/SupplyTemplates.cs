namespace Lastdrop.Game;

/// <summary>
/// The supply crate the transport aircraft drops ("SupplyCrate": a wooden crate under an orange
/// canopy, with a body, <see cref="AirDrop"/> and <see cref="BodyFollow"/>) and the treasure box
/// of the levels ("TreasureBox": a banded chest that breaks under fire). Both are registered for
/// network spawning.
/// </summary>
public static class SupplyTemplates
{
    public const string CrateTemplate = "SupplyCrate", BoxTemplate = "TreasureBox";
    /// <summary>The crate's own scale: its box is what it scatters its items over (whole metres from −2 to +1).</summary>
    public const float CrateSpread = 5f;
    /// <summary>Crate side (m).</summary>
    public const float CrateSize = 1.2f;

    static readonly Color Crate = Color.Hex(0x6E5A36), CrateBand = Color.Hex(0x3E4A2E), Canopy = Color.Hex(0xE07A1F),
        CanopyStripe = Color.Hex(0xF2EEE6), Cord = Color.Hex(0x2A2A2A), Chest = Color.Hex(0x7A4E2A), ChestBand = Color.Hex(0xC9A24A);

    /// <summary>What a supply crate may hold: the better finds.</summary>
    static readonly int[] CrateLoot = [ItemTable.Rifle, ItemTable.Shotgun, ItemTable.RifleAmmo, ItemTable.ShotgunShells, ItemTable.Vest, ItemTable.Helmet, ItemTable.Pills, ItemTable.Grenade];
    /// <summary>What a treasure box may leave.</summary>
    static readonly int[] BoxLoot = [ItemTable.Pistol, ItemTable.PistolAmmo, ItemTable.RifleAmmo, ItemTable.Pills, ItemTable.Grenade, ItemTable.CannedFood];

    /// <summary>Builds both templates in the current world (once), registers them and makes the crate what the transport aircraft drops.</summary>
    public static void Build()
    {
        World w = World.Current;
        NetworkPrefabs prefabs = NetworkPrefabs.For(w);
        GameObject crate = w.FindTemplate(CrateTemplate) ?? BuildCrate();
        GameObject box = w.FindTemplate(BoxTemplate) ?? BuildBox();
        prefabs.Register(crate);
        prefabs.Register(box);
        if (w.FindTemplate(AircraftTemplates.TransportTemplate)?.GetComponent<Airplane>() is { } plane) plane.DropObject = crate;
    }

    /// <summary>Item templates of <paramref name="kinds"/> in this world (none without the item table: the database fallback).</summary>
    static ItemData?[] Loot(int[] kinds) => ItemTable.Template(0) == null ? [] : [.. kinds.Select(ItemTable.Template).Where(t => t != null)];

    static GameObject BuildCrate()
    {
        GameObject root = GameObject.CreateTemplate(CrateTemplate);
        root.AddComponent<NetworkIdentity>();
        // The pivot is just above the lid, so a scattered point over the crate lands on its lid, not inside it.
        root.transform.localScale = new Vector3(CrateSpread, CrateSpread, CrateSpread);
        float s = 1f / CrateSpread, half = CrateSize / 2f;
        var body = root.AddComponent<BoxCollider>();
        body.center = new Vector3(0, -(half + 0.1f) * s, 0);
        body.size = new Vector3(CrateSize, CrateSize, CrateSize) * s;
        Vector3 c = new(0, -(half + 0.1f), 0);
        Piece(root.transform, "Crate", c, new Vector3(CrateSize, CrateSize, CrateSize), Crate);
        for (int i = -1; i <= 1; i += 2)
        {
            Piece(root.transform, "Band", c + new Vector3(i * 0.35f, 0, 0), new Vector3(0.12f, CrateSize + 0.02f, CrateSize + 0.02f), CrateBand);
            Piece(root.transform, "Band", c + new Vector3(0, 0, i * 0.35f), new Vector3(CrateSize + 0.02f, CrateSize + 0.02f, 0.12f), CrateBand);
        }

        // The canopy: a wide dome with stripes, and four cords down to the lid's corners.
        var chute = new GameObject("Parachute");
        chute.transform.SetParent(root.transform, false);
        Piece(chute.transform, "Canopy", new Vector3(0, 5f, 0), new Vector3(5f, 1.4f, 5f), Canopy, ContentAssets.UnitSphere);
        Piece(chute.transform, "Stripe", new Vector3(0, 5.05f, 0), new Vector3(5.05f, 1.3f, 1.2f), CanopyStripe, ContentAssets.UnitSphere);
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -1 : 1, z = (i & 2) == 0 ? -1 : 1;
            Vector3 low = new(x * half, -0.1f, z * half), high = new(x * 2.1f, 4.6f, z * 2.1f);
            Vector3 along = high - low;
            Piece(chute.transform, "Cord", (low + high) / 2f, new Vector3(0.04f, along.Length(), 0.04f), Cord,
                rotation: Quaternion.FromToRotation(Vector3.up, Vector3.Normalize(along)));
        }

        var rig = root.AddComponent<Rigidbody>();
        // Its weight a little over the canopy's pull, the air holding it to a few metres a second.
        rig.mass = 2f;
        rig.drag = 1f;
        rig.angularDrag = 2f;
        AirDrop drop = root.AddComponent<AirDrop>();
        drop.Parachute = chute;
        drop.Item = Loot(CrateLoot);
        root.AddComponent<BodyFollow>();
        World.Current.RegisterTemplate(root);
        return root;
    }

    static GameObject BuildBox()
    {
        GameObject root = GameObject.CreateTemplate(BoxTemplate);
        root.AddComponent<NetworkIdentity>();
        // Everything on a child: a dead box hides its children, so its collider goes with its look.
        var chest = new GameObject("Chest");
        chest.transform.SetParent(root.transform, false);
        var solid = chest.AddComponent<BoxCollider>();
        solid.center = new Vector3(0, 0.35f, 0);
        solid.size = new Vector3(1.1f, 0.7f, 0.7f);
        // A solid box on the default layer that still takes a shot's or a blast's "OnHit".
        chest.AddComponent<HitMark>().HitboxPhysicLayer = 0;
        Piece(chest.transform, "Base", new Vector3(0, 0.25f, 0), new Vector3(1.1f, 0.5f, 0.7f), Chest);
        Piece(chest.transform, "Lid", new Vector3(0, 0.6f, 0), new Vector3(1.12f, 0.2f, 0.72f), Chest);
        for (int i = -1; i <= 1; i += 2)
            Piece(chest.transform, "Band", new Vector3(i * 0.35f, 0.36f, 0), new Vector3(0.1f, 0.74f, 0.74f), ChestBand);
        Piece(chest.transform, "Lock", new Vector3(0, 0.5f, -0.37f), new Vector3(0.14f, 0.16f, 0.04f), ChestBand);
        TreasureBox box = root.AddComponent<TreasureBox>();
        box.HP = box.HPmax = 60;
        box.Item = Loot(BoxLoot);
        World.Current.RegisterTemplate(root);
        return root;
    }

    /// <summary>A drawn piece at world-size <paramref name="size"/>, whatever the parent's scale.</summary>
    static void Piece(Transform parent, string name, Vector3 at, Vector3 size, Color color, Mesh? mesh = null, Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        Vector3 scale = parent.lossyScale;
        go.transform.localPosition = at / scale;
        go.transform.localRotation = rotation ?? Quaternion.Identity;
        go.transform.localScale = size / scale;
        ContentAssets.Draw(go, mesh ?? ContentAssets.UnitBox, color, isStatic: false);
    }
}
