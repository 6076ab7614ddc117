namespace Lastdrop.Game;

/// <summary>A walk-in building: foundation, floor, four walls with a door that opens, windows and a gabled roof.</summary>
public static class House
{
    const float Wall = 0.25f;
    const float DoorWidth = 1.4f;
    const float DoorHeight = 2.3f;

    /// <param name="door">Hang a networked door in the opening (a play level's houses; the menu's backdrop has none).</param>
    /// <param name="startOpen">The door stands open when the level starts.</param>
    public static GameObject Build(Transform? parent, string name, Vector3 ground, float yaw, Vector3 size, Color wall, Color roof, bool door = false, bool startOpen = true)
    {
        var root = new GameObject(name) { tag = "scene" };
        if (parent is not null) root.transform.SetParent(parent, false);
        root.transform.position = ground;
        root.transform.rotation = Quaternion.Euler(0, yaw, 0);
        Transform t = root.transform;
        float w = size.X, h = size.Y, d = size.Z;

        // The foundation reaches down so a house on a gentle slope never floats.
        ContentAssets.Block(t, "Foundation", new Vector3(0, -0.65f, 0), new Vector3(w + 0.3f, 1.5f, d + 0.3f), Palette.Concrete);
        ContentAssets.Block(t, "Floor", new Vector3(0, 0.125f, 0), new Vector3(w - 2 * Wall, 0.05f, d - 2 * Wall), Palette.Wood, collider: false);

        ContentAssets.Block(t, "WallBack", new Vector3(0, h / 2 + 0.1f, d / 2 - Wall / 2), new Vector3(w, h, Wall), wall);
        ContentAssets.Block(t, "WallLeft", new Vector3(-w / 2 + Wall / 2, h / 2 + 0.1f, 0), new Vector3(Wall, h, d - 2 * Wall), wall);
        ContentAssets.Block(t, "WallRight", new Vector3(w / 2 - Wall / 2, h / 2 + 0.1f, 0), new Vector3(Wall, h, d - 2 * Wall), wall);
        var doorway = root.AddComponent<Doorway>();
        doorway.halfSize = new Vector2(w / 2 - Wall, d / 2 - Wall);
        doorway.doorZ = -d / 2;
        float side = (w - DoorWidth) / 2;
        ContentAssets.Block(t, "WallFrontL", new Vector3(-w / 2 + side / 2, h / 2 + 0.1f, -d / 2 + Wall / 2), new Vector3(side, h, Wall), wall);
        ContentAssets.Block(t, "WallFrontR", new Vector3(w / 2 - side / 2, h / 2 + 0.1f, -d / 2 + Wall / 2), new Vector3(side, h, Wall), wall);
        ContentAssets.Block(t, "Lintel", new Vector3(0, DoorHeight + (h - DoorHeight) / 2 + 0.1f, -d / 2 + Wall / 2), new Vector3(DoorWidth, h - DoorHeight, Wall), wall);
        if (door) BuildDoor(t, new Vector3(-DoorWidth / 2, 0.1f, -d / 2 + Wall / 2), startOpen);

        // Windows are dark panes just proud of the wall, two on each long side.
        Color glass = Color.Hex(0x2E3B45);
        for (int i = 0; i < 2; i++)
        {
            float z = (i == 0 ? -1 : 1) * d / 4;
            ContentAssets.Block(t, $"WindowL{i}", new Vector3(-w / 2 - 0.02f, 1.6f, z), new Vector3(0.04f, 1.0f, 1.3f), glass, collider: false);
            ContentAssets.Block(t, $"WindowR{i}", new Vector3(w / 2 + 0.02f, 1.6f, z), new Vector3(0.04f, 1.0f, 1.3f), glass, collider: false);
        }

        // Gabled roof over the width, ridge along the depth.
        const float pitch = 26f;
        float rad = pitch * Mathf.Deg2Rad;
        float half = w / 2 + 0.35f;
        float slab = half / MathF.Cos(rad);
        float rise = half * MathF.Tan(rad);
        for (int s = -1; s <= 1; s += 2)
        {
            ContentAssets.Block(t, s < 0 ? "RoofL" : "RoofR",
                new Vector3(s * half / 2, h + 0.1f + rise / 2, 0),
                new Vector3(slab, 0.22f, d + 0.6f),
                roof,
                Quaternion.Euler(0, 0, -s * pitch));
        }
        ContentAssets.Block(t, "Ceiling", new Vector3(0, h + 0.12f, 0), new Vector3(w, 0.05f, d), roof);
        return root;
    }

    /// <summary>
    /// A networked door hung at <paramref name="hinge"/> (the left edge of the opening, seen from
    /// outside), swinging inward; the leaf is solid, and using it opens or shuts it.
    /// </summary>
    static void BuildDoor(Transform house, Vector3 hinge, bool startOpen)
    {
        var door = new GameObject("Door") { tag = "scene" };
        door.transform.SetParent(house, false);
        door.transform.localPosition = hinge;
        door.AddComponent<NetworkIdentity>();
        var voice = door.AddComponent<AudioSource>();
        voice.playOnAwake = false;
        voice.spatialBlend = 1f;
        voice.maxDistance = 25f;
        var frame = door.AddComponent<DoorFrame>();
        frame.IsOpen = startOpen;
        // Inward: the house's front faces its -z.
        frame.OpenAngle = -95f;
        frame.SoundOpen = DoorSounds.Open;
        frame.SoundClose = DoorSounds.Close;
        var turn = new GameObject("Hinge");
        turn.transform.SetParent(door.transform, false);
        // Hung as it starts, so whatever reads the level on its first frame (the fighters' grid) finds the leaf there.
        turn.transform.localRotation = Quaternion.Euler(0, startOpen ? frame.OpenAngle : 0f, 0);
        frame.Hinge = turn.transform;

        var leaf = new GameObject("Leaf") { tag = "scene" };
        leaf.transform.SetParent(turn.transform, false);
        leaf.transform.localPosition = new Vector3(DoorWidth / 2, DoorHeight / 2, 0);
        leaf.transform.localScale = new Vector3(DoorWidth - 0.04f, DoorHeight - 0.02f, 0.08f);
        ContentAssets.Draw(leaf, ContentAssets.UnitBox, Palette.Wood, isStatic: false);
        leaf.AddComponent<BoxCollider>();
        leaf.AddComponent<DoorOpener>().Door = frame;
        // The handle, on both faces, so a closed door reads as one from either side.
        var handle = new GameObject("Handle");
        handle.transform.SetParent(turn.transform, false);
        handle.transform.localPosition = new Vector3(DoorWidth - 0.18f, 1.05f, 0);
        handle.transform.localScale = new Vector3(0.12f, 0.05f, 0.16f);
        ContentAssets.Draw(handle, ContentAssets.UnitBox, Palette.Metal, isStatic: false);
    }
}
