/*
 * Assembles a tree from primitive meshes under one root object, whose origin is the foot of the
 * trunk. Trunk and crown are children placed in the root's local space, so they follow its
 * position and yaw. Sizes derive from the requested height, and the root carries a capsule
 * matching the trunk.
 */
namespace Lastdrop.Game;

/// <summary>A low-poly tree: a trunk you cannot walk through and a crown of cones (pine) or balls (leafy).</summary>
public static class Tree
{
    public static GameObject Build(Transform? parent, string name, Vector3 ground, float height, float yaw, bool pine)
    {
        var root = new GameObject(name) { tag = "scene" };
        if (parent is not null) root.transform.SetParent(parent, false);
        // Set after parenting and in world space, so ground is a world point even under a moved
        // parent.
        root.transform.position = ground;
        root.transform.rotation = Quaternion.Euler(0, yaw, 0);
        float trunk = pine ? height * 0.45f : height * 0.5f;
        float girth = 0.3f + height * 0.02f;

        var stem = new GameObject("Trunk");
        stem.transform.SetParent(root.transform, false);
        stem.transform.localPosition = new Vector3(0, trunk / 2, 0);
        stem.transform.localScale = new Vector3(girth, trunk, girth);
        ContentAssets.Draw(stem, ContentAssets.UnitCylinder, Palette.Bark);

        if (pine)
        {
            // The crown starts at 60% of the trunk, hiding its top: height 10 gives trunk 4.5,
            // crown base 2.7 and layer about 2.43.
            float layer = (height - trunk * 0.6f) / 3f;
            for (int i = 0; i < 3; i++)
            {
                var cone = new GameObject($"Crown{i}");
                cone.transform.SetParent(root.transform, false);
                float width = (3.2f - i * 0.8f) * height / 10f + 1f;
                // Steps of 0.85 layer with cones scaled to 1.5 layers make neighbours overlap,
                // leaving no gaps.
                cone.transform.localPosition = new Vector3(0, trunk * 0.6f + i * layer * 0.85f + layer / 2, 0);
                cone.transform.localScale = new Vector3(width, layer * 1.5f, width);
                ContentAssets.Draw(cone, ContentAssets.UnitCone, i == 1 ? Palette.LeavesDark : Palette.Leaves);
            }
        }
        else
        {
            for (int i = 0; i < 2; i++)
            {
                var ball = new GameObject($"Crown{i}");
                ball.transform.SetParent(root.transform, false);
                float r = height * (0.42f - i * 0.1f);
                // The second, smaller ball is shifted sideways and up, so the crown looks uneven:
                // at height 10 the centres are at about 7.3 and 8.4.
                ball.transform.localPosition = new Vector3(i * 0.6f, trunk + r * 0.55f + i * r * 0.5f, i * -0.4f);
                ball.transform.localScale = new Vector3(r * 1.6f, r * 1.3f, r * 1.6f);
                ContentAssets.Draw(ball, ContentAssets.UnitSphere, i == 0 ? Palette.Leaves : Palette.LeavesDark);
            }
        }

        var body = root.AddComponent<CapsuleCollider>();
        body.center = new Vector3(0, trunk / 2, 0);
        // Girth is a diameter, hence the half.
        body.radius = girth / 2;
        body.height = trunk;
        return root;
    }
}
