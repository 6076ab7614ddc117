namespace Lastdrop.Game;

/// <summary>
/// Where walls snap: a slot is a place exactly one wall wide that takes objects keyed "wall" and
/// puts them on itself. A building plot is a concrete slab with a slot for every wall round its
/// edge; a placed wooden wall carries slots at its ends, straight on and at right angles, so
/// walls chain edge to edge and turn corners.
/// </summary>
public static class BuildingPlot
{
    /// <summary>The key walls place by, beside "" (anywhere on open ground).</summary>
    public const string WallKey = "wall";
    /// <summary>A wooden wall's width and height; its origin is at the bottom of its middle.</summary>
    public const float WallWidth = 2f, WallHeight = 2.2f;
    /// <summary>How high above the ground a slot's footprint takes the placing ray.</summary>
    public const float FootprintHeight = 0.4f;

    /// <summary>
    /// A slot whose own position and turn are where the snapped wall stands; the target the
    /// placing ray meets is that wall's footprint, a low trigger on the ground (so nothing bumps
    /// into it). Low, because a sight line towards one slot's footprint would cross the full
    /// height of the slot turned square beside it first.
    /// </summary>
    public static GameObject WallSlot(Transform parent, string name, Vector3 localPosition, float yaw)
    {
        var slot = new GameObject(name);
        slot.transform.SetParent(parent, false);
        slot.transform.localPosition = localPosition;
        slot.transform.localRotation = Quaternion.Euler(0, yaw, 0);
        var area = slot.AddComponent<PlacingArea>();
        area.Snap = true;
        area.KeyPair = [WallKey];
        var box = slot.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = new Vector3(0, FootprintHeight / 2, 0);
        box.size = new Vector3(WallWidth, FootprintHeight, 0.5f);
        return slot;
    }

    /// <summary>The slots of a wall: on along each end, and turned square at each end on either side.</summary>
    public static void WallSnaps(GameObject wall)
    {
        float w = WallWidth;
        WallSlot(wall.transform, "SnapRight", new Vector3(w, 0, 0), 0);
        WallSlot(wall.transform, "SnapLeft", new Vector3(-w, 0, 0), 0);
        WallSlot(wall.transform, "SnapRightFront", new Vector3(w / 2, 0, w / 2), 90);
        WallSlot(wall.transform, "SnapRightBack", new Vector3(w / 2, 0, -w / 2), 90);
        WallSlot(wall.transform, "SnapLeftFront", new Vector3(-w / 2, 0, w / 2), 90);
        WallSlot(wall.transform, "SnapLeftBack", new Vector3(-w / 2, 0, -w / 2), 90);
    }

    /// <summary>
    /// A square slab <paramref name="walls"/> walls long on each side, its top a little above
    /// the ground at <paramref name="centre"/>; anything may be placed on it, and walls snap
    /// round its edge.
    /// </summary>
    public static GameObject Build(string name, Vector2 centre, float yaw, int walls)
    {
        float half = walls * WallWidth / 2f;
        float top = ZombielandTerrain.HeightAt(centre.X, centre.Y) + 0.15f;
        var root = new GameObject(name) { tag = "scene" };
        root.transform.position = new Vector3(centre.X, top, centre.Y);
        root.transform.rotation = Quaternion.Euler(0, yaw, 0);
        // The slab reaches down a metre so it never floats over a slope.
        GameObject slab = ContentAssets.Block(root.transform, "Slab", new Vector3(0, -0.6f, 0), new Vector3(2 * half, 1.2f, 2 * half), Palette.Concrete);
        slab.tag = "scene";
        slab.AddComponent<PlacingArea>();
        const float inset = 0.075f;
        for (int i = 0; i < walls; i++)
        {
            float along = -half + WallWidth * (i + 0.5f);
            WallSlot(root.transform, $"SlotNorth{i}", new Vector3(along, 0, half - inset), 0);
            WallSlot(root.transform, $"SlotSouth{i}", new Vector3(along, 0, -half + inset), 0);
            WallSlot(root.transform, $"SlotEast{i}", new Vector3(half - inset, 0, along), 90);
            WallSlot(root.transform, $"SlotWest{i}", new Vector3(-half + inset, 0, along), 90);
        }
        return root;
    }
}
