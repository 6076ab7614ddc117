namespace Lastdrop.Game;

/// <summary>
/// A yard east of the town's main street for trying out movement: a deck reached by a walkable
/// ramp and a ramp too steep to climb, a platform gliding out from the deck and back, and a
/// watch tower with a ladder.
/// </summary>
public static class ZombielandPlayground
{
    /// <summary>Where the yard's deck stands (x, z), on the town's flat plot clear of houses and spawn points.</summary>
    public static readonly Vector2 Site = new(36f, -10f);

    public const float DeckHeight = 2f;
    public const float WalkableAngle = 25f;
    /// <summary>Steeper than the characters' slope limit (45°), so it cannot be walked up.</summary>
    public const float SteepAngle = 55f;
    public const float TowerHeight = 4f;

    public static GameObject Build()
    {
        float ground = ZombielandTerrain.HeightAt(Site.X, Site.Y);
        var root = new GameObject("Playground") { tag = "scene" };
        root.transform.position = new Vector3(Site.X, ground, Site.Y);
        Transform t = root.transform;

        // The deck, with its foundation reaching into the ground.
        ContentAssets.Block(t, "Deck", new Vector3(0f, (DeckHeight - 0.5f) / 2f, 0f), new Vector3(4f, DeckHeight + 0.5f, 4f), Palette.Concrete)
            .AddComponent<PlacingArea>();
        // Both ramps climb toward +x onto the deck's west side, side by side.
        Ramp(t, "RampWalkable", new Vector3(-2f - DeckHeight / MathF.Tan(WalkableAngle * Mathf.Deg2Rad), 0f, -1f), 90f, WalkableAngle, DeckHeight, 1.9f, Palette.Wood);
        Ramp(t, "RampSteep", new Vector3(-2f - DeckHeight / MathF.Tan(SteepAngle * Mathf.Deg2Rad), 0f, 1f), 90f, SteepAngle, DeckHeight, 1.9f, Palette.RoofRed);

        BuildPlatform(t);
        BuildTower(t);
        return root;
    }

    /// <summary>A platform level with the deck that glides 6 m out from its east side and back.</summary>
    static void BuildPlatform(Transform parent)
    {
        var platform = new GameObject("MovingPlatform");
        platform.transform.SetParent(parent, false);
        platform.transform.localPosition = new Vector3(2f + 1.3f, DeckHeight - 0.15f, 0f);
        platform.transform.localScale = new Vector3(2.5f, 0.3f, 2.5f);
        ContentAssets.Draw(platform, ContentAssets.UnitBox, Palette.UiAccent, isStatic: false);
        platform.AddComponent<BoxCollider>();
        platform.AddComponent<Rigidbody>().isKinematic = true;
        var mover = platform.AddComponent<PlatformMover>();
        mover.travel = new Vector3(6f, 0f, 0f);
        mover.speed = 1.5f;
        mover.pause = 1f;
    }

    /// <summary>A watch tower south of the deck, its ladder on the face looking at the deck.</summary>
    static void BuildTower(Transform parent)
    {
        var tower = new GameObject("Tower");
        tower.transform.SetParent(parent, false);
        tower.transform.localPosition = new Vector3(0f, 0f, -7f);
        Transform t = tower.transform;
        ContentAssets.Block(t, "Body", new Vector3(0f, (TowerHeight - 0.5f) / 2f, 0f), new Vector3(3f, TowerHeight + 0.5f, 3f), Palette.Metal);
        ContentAssets.Block(t, "RailBack", new Vector3(0f, TowerHeight + 0.45f, -1.45f), new Vector3(3f, 0.9f, 0.1f), Palette.RockDark);
        ContentAssets.Block(t, "RailLeft", new Vector3(-1.45f, TowerHeight + 0.45f, 0f), new Vector3(0.1f, 0.9f, 3f), Palette.RockDark);
        ContentAssets.Block(t, "RailRight", new Vector3(1.45f, TowerHeight + 0.45f, 0f), new Vector3(0.1f, 0.9f, 3f), Palette.RockDark);
        // The front rail leaves a gap over the ladder to step through.
        ContentAssets.Block(t, "RailFrontL", new Vector3(-1.05f, TowerHeight + 0.45f, 1.45f), new Vector3(0.9f, 0.9f, 0.1f), Palette.RockDark);
        ContentAssets.Block(t, "RailFrontR", new Vector3(1.05f, TowerHeight + 0.45f, 1.45f), new Vector3(0.9f, 0.9f, 0.1f), Palette.RockDark);

        const float face = 1.5f;
        float top = TowerHeight + 0.3f;
        var ladder = new GameObject("Ladder");
        ladder.transform.SetParent(t, false);
        ladder.transform.localPosition = new Vector3(0f, 0f, face);
        Transform l = ladder.transform;
        for (int side = -1; side <= 1; side += 2)
            ContentAssets.Block(l, side < 0 ? "StileL" : "StileR", new Vector3(side * 0.3f, top / 2f, 0.06f), new Vector3(0.06f, top, 0.06f), Palette.Wood, collider: false);
        int rungs = (int)(TowerHeight / 0.3f);
        for (int i = 1; i <= rungs; i++)
            ContentAssets.Block(l, $"Rung{i}", new Vector3(0f, i * 0.3f, 0.06f), new Vector3(0.6f, 0.05f, 0.05f), Palette.Wood, collider: false);

        // The volume reaches above the top so a climber's feet clear the edge before it lets go.
        var volume = new GameObject("LadderVolume");
        volume.transform.SetParent(l, false);
        volume.transform.localPosition = new Vector3(0f, (TowerHeight + 0.5f) / 2f, 0.35f);
        var trigger = volume.AddComponent<BoxCollider>();
        trigger.size = new Vector3(1.2f, TowerHeight + 0.5f, 0.7f);
        trigger.isTrigger = true;
        volume.AddComponent<Ladder>();
    }

    /// <summary>
    /// A slab whose walking surface climbs from <paramref name="foot"/> (local to the parent, on
    /// the ground) along the heading <paramref name="yaw"/> at <paramref name="angle"/> degrees up
    /// to <paramref name="rise"/> metres. Its low end dips under the ground so the surface starts flush.
    /// </summary>
    public static GameObject Ramp(Transform? parent, string name, Vector3 foot, float yaw, float angle, float rise, float width, Color color)
    {
        if (!(angle > 0f && angle < 90f)) throw new ArgumentOutOfRangeException(nameof(angle), angle, "A ramp's angle lies between 0 and 90 degrees.");
        if (!(rise > 0f) || !(width > 0f)) throw new ArgumentOutOfRangeException(nameof(rise), "A ramp needs a positive rise and width.");
        const float thickness = 0.3f, below = 0.4f;
        float a = angle * Mathf.Deg2Rad;
        Vector3 dir = Quaternion.Euler(0f, yaw, 0f) * Vector3.UnitZ;
        Vector3 along = dir * MathF.Cos(a) + Vector3.UnitY * MathF.Sin(a);
        Vector3 normal = Vector3.UnitY * MathF.Cos(a) - dir * MathF.Sin(a);
        float length = rise / MathF.Sin(a) + below;
        Vector3 top = foot + dir * (rise / MathF.Tan(a)) + Vector3.UnitY * rise;
        Vector3 centre = top - along * (length / 2f) - normal * (thickness / 2f);
        return ContentAssets.Block(parent, name, centre, new Vector3(width, thickness, length), color, Quaternion.Euler(-angle, yaw, 0f));
    }
}
