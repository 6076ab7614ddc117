/*
 * Checks skinning by comparing a skinned box with a plain transform that is posed along with it.
 * Rig.Make builds a root, two bones and a part transform under the lower bone, then binds a copy
 * of the box to that bone. Drawn bakes the mesh and takes it to the world, Expected sends the same
 * corners through the part, and Near compares the two. Both read the live transforms, so they are
 * called again after posing. Other tests cover the bounds, the palette update in a world step and
 * the weight checks of MarkChanged.
 */
namespace Lastdrop.Engine.Tests.Rendering;

public class SkinnedMeshRendererTests
{
    public enum Layout
    {
        /// <summary>The drawn body beside the bones under the character (how the looks build it).</summary>
        BesideTheBones,
        /// <summary>The bones hang under the renderer's own object.</summary>
        UnderTheRenderer,
        /// <summary>The renderer somewhere else entirely.</summary>
        Elsewhere,
    }

    /// <summary>
    /// A root with a two-bone arm and, hung from the lower bone, a scaled and turned box as a
    /// drawn part would have been; the skinned mesh is that box bound to the lower bone.
    /// </summary>
    sealed class Rig
    {
        public required GameObject root;
        public required Transform upper, lower, part;
        public required SkinnedMeshRenderer skin;

        public static Rig Make(Layout layout)
        {
            var root = new GameObject("root");
            // The root is moved and turned, so a world matrix left out or multiplied in the wrong
            // order shifts the vertices instead of going unnoticed.
            root.transform.SetPositionAndRotation(new Vector3(3, 0, -2), Quaternion.Euler(0, 30, 0));
            var body = new GameObject("Body");
            Transform boneParent = root.transform;
            switch (layout)
            {
                case Layout.BesideTheBones:
                    body.transform.SetParent(root.transform, false);
                    body.transform.localPosition = new Vector3(0.2f, 0.1f, 0);
                    body.transform.localRotation = Quaternion.Euler(0, -15, 0);
                    break;
                case Layout.UnderTheRenderer:
                    body.transform.SetParent(root.transform, false);
                    body.transform.localPosition = new Vector3(0, 0.3f, 0);
                    boneParent = body.transform;
                    break;
                case Layout.Elsewhere:
                    body.transform.SetPositionAndRotation(new Vector3(-5, 1, 4), Quaternion.Euler(10, 80, 0));
                    break;
            }
            var upper = new GameObject("Upper").transform;
            upper.SetParent(boneParent, false);
            upper.localPosition = new Vector3(0, 1.4f, 0);
            var lower = new GameObject("Lower").transform;
            lower.SetParent(upper, false);
            lower.localPosition = new Vector3(0, -0.3f, 0.05f);
            lower.localRotation = Quaternion.Euler(0, 0, 20);
            // Has no mesh of its own: it only follows the lower bone, and its matrix gives both
            // the bound vertices and the reference that Expected reads.
            var part = new GameObject("Forearm").transform;
            part.SetParent(lower, false);
            part.localPosition = new Vector3(0.02f, -0.15f, 0);
            part.localRotation = Quaternion.Euler(15, 0, 5);
            part.localScale = new Vector3(0.08f, 0.3f, 0.1f);

            var skin = body.AddComponent<SkinnedMeshRenderer>();
            // The order sets the bone numbers: the lower bone is 1 here, in BoneWeight.Rigid(1)
            // and in bindposes, so all three must change together.
            skin.bones = [upper, lower];
            skin.rootBone = upper;
            Matrix4x4.Invert(body.transform.localToWorldMatrix, out Matrix4x4 worldToBody);
            Mesh box = MeshBuilder.Box(Vector3.One);
            // Matrices apply from left to right: part space to world, then world to the body's
            // space, where the mesh vertices live.
            Matrix4x4 partToBody = part.localToWorldMatrix * worldToBody;
            // Normals pass through the part's uneven scale and are made unit length again. That
            // keeps their direction because a box normal lies along one axis: (0, 1, 0) is scaled
            // to (0, 0.3, 0) before it turns. Slanted normals would need the inverse transpose.
            // The bind poses are taken in the bones' present pose and lead from the body's space
            // to each bone's own.
            var mesh = new Mesh
            {
                name = "arm",
                vertices = box.vertices.Select(v => Vector3.Transform(v, partToBody)).ToArray(),
                normals = box.normals.Select(n => Vector3.Normalize(Vector3.TransformNormal(n, partToBody))).ToArray(),
                triangles = box.triangles,
                boneWeights = box.vertices.Select(_ => BoneWeight.Rigid(1)).ToArray(),
                bindposes = [Inverse(upper.localToWorldMatrix * worldToBody), Inverse(lower.localToWorldMatrix * worldToBody)],
            };
            mesh.MarkChanged();
            skin.sharedMesh = mesh;
            skin.FitBoundsToReach();
            return new Rig { root = root, upper = upper, lower = lower, part = part, skin = skin };
        }

        /// <summary>The skinned box in the world, as the window would draw it.</summary>
        public Vector3[] Drawn()
        {
            var baked = new Mesh();
            // Baking gives vertices in the renderer's own space for the current pose, so its world
            // matrix has to follow.
            skin.BakeMesh(baked);
            Matrix4x4 w = skin.transform.localToWorldMatrix;
            return baked.vertices.Select(v => Vector3.Transform(v, w)).ToArray();
        }

        /// <summary>Where the old part object puts the same corners.</summary>
        public Vector3[] Expected() => MeshBuilder.Box(Vector3.One).vertices.Select(v => part.TransformPoint(v)).ToArray();
    }

    static Matrix4x4 Inverse(Matrix4x4 m) => Matrix4x4.Invert(m, out Matrix4x4 i) ? i : throw new InvalidOperationException();

    /// <summary>
    /// Compares vertex i with vertex i, which works because both arrays keep the order of
    /// MeshBuilder.Box.
    /// </summary>
    static void Near(Vector3[] expected, Vector3[] actual, float tolerance = 1e-4f)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (int i = 0; i < expected.Length; i++)
            Assert.True(Vector3.Distance(expected[i], actual[i]) < tolerance, $"vertex {i}: {actual[i]} instead of {expected[i]}");
    }

    [Theory]
    [InlineData(Layout.BesideTheBones)]
    [InlineData(Layout.UnderTheRenderer)]
    [InlineData(Layout.Elsewhere)]
    public void A_vertex_bound_to_a_turned_bone_lands_where_the_part_object_would_be(Layout layout)
    {
        using var t = new TestWorld();
        Rig r = Rig.Make(layout);
        // In the pose used for binding, each bind pose cancels its bone's matrix, so this checks
        // the set-up before anything is turned.
        Near(r.Expected(), r.Drawn());

        // Pose the arm, move the character and the drawn body's own object.
        r.upper.localRotation = Quaternion.Euler(-70, 10, 0);
        r.lower.localRotation = Quaternion.Euler(-35, 0, 40);
        r.root.transform.SetPositionAndRotation(new Vector3(-1, 0.5f, 7), Quaternion.Euler(0, 200, 0));
        // Bones under the renderer would turn with it, so the turn would not change their place
        // relative to it.
        if (layout != Layout.UnderTheRenderer) r.skin.transform.localRotation *= Quaternion.Euler(0, 25, 0);
        Near(r.Expected(), r.Drawn());
        // The drawn object alone moving changes where the bones are relative to it.
        if (layout != Layout.UnderTheRenderer)
        {
            r.skin.transform.localPosition += new Vector3(0.3f, 0, 0.1f);
            Near(r.Expected(), r.Drawn());
        }

        // Normals turn with the bone.
        var baked = new Mesh();
        r.skin.BakeMesh(baked);
        // Takes the first box normal that points up; its index fits the baked mesh because the rig
        // copied the normals in order. Baked normals are in the renderer's space and still need
        // its world matrix.
        Vector3 up = Vector3.TransformNormal(baked.normals[Array.FindIndex(MeshBuilder.Box(Vector3.One).normals, n => n.Y > 0.9f)], r.skin.transform.localToWorldMatrix);
        Assert.True(Vector3.Distance(Vector3.Normalize(up), r.part.up) < 1e-3f, $"normal {up}, part up {r.part.up}");
    }

    [Fact]
    public void The_bounds_ride_on_the_root_bone_and_hold_the_mesh_in_any_pose()
    {
        using var t = new TestWorld();
        Rig r = Rig.Make(Layout.BesideTheBones);
        var rand = new System.Random(5);
        for (int i = 0; i < 50; i++)
        {
            r.upper.localRotation = Quaternion.Euler(rand.Next(-180, 180), rand.Next(-180, 180), rand.Next(-180, 180));
            r.lower.localRotation = Quaternion.Euler(rand.Next(-180, 180), rand.Next(-180, 180), rand.Next(-180, 180));
            r.upper.localPosition = new Vector3(rand.Next(-5, 5), rand.Next(0, 3), rand.Next(-5, 5));
            Bounds b = r.skin.bounds;
            Assert.Equal(r.upper.position, b.center);
            b.Expand(1e-4f);
            foreach (Vector3 v in r.Drawn()) Assert.True(b.Contains(v), $"pose {i}: {v} outside {b.center} ± {b.extents}");
        }
        // About the arm's reach (≈ 0.5 m), not the whole world.
        Assert.InRange(r.skin.localBounds.extents.X, 0.4f, 0.7f);
    }

    /// <summary>
    /// Turns its bone from 20 to 90 degrees in LateUpdate, so a palette worked out before that
    /// phase would hold the old angle and miss the expected matrix.
    /// </summary>
    sealed class LateBender : Behaviour
    {
        public Transform? bone;
        protected internal override void LateUpdate() => bone!.localRotation = Quaternion.Euler(0, 0, 90);
    }

    [Fact]
    public void The_world_works_out_palettes_after_the_late_update_for_enabled_renderers_where_something_draws_and_copies_follow_their_own_bones()
    {
        using var t = new TestWorld();
        GameObject template = GameObject.CreateTemplate("arm");
        Rig r = Rig.Make(Layout.BesideTheBones);
        r.root.transform.SetParent(template.transform, false);
        r.root.AddComponent<LateBender>().bone = r.lower;

        GameObject copy = EngineObject.Instantiate(template, Vector3.zero, Quaternion.identity);
        var skin = copy.GetComponentInChildren<SkinnedMeshRenderer>()!;
        Transform lower = copy.transform.FindDeep("Lower")!;
        // References inside the template must point into the copy after Instantiate; a bone still
        // in the template would leave the copy's skin deaf to its own pose.
        Assert.Same(lower, skin.bones[1]);
        Assert.Same(copy.transform.FindDeep("Upper"), skin.rootBone);
        // Two renderers exist by now, the template's and the copy's, and only one is counted.
        Assert.Equal(1, t.World.Skinning.rendererCount);

        t.Step();
        Assert.True(skin.hasSkin);
        // Built from the transforms as the step left them: mesh space to bone space, to world, to
        // the renderer's space.
        Matrix4x4 expected = skin.bindposes[1] * lower.localToWorldMatrix * Inverse(skin.transform.localToWorldMatrix);
        // Matrix4x4 is a value type, so got keeps this palette entry while later updates write new
        // ones.
        Matrix4x4 got = skin.skinMatrices[1];
        for (int i = 0; i < 16; i++) Assert.Equal(expected[i / 4, i % 4], got[i / 4, i % 4], 4);

        // A hidden body costs nothing and keeps its last palette.
        skin.gameObject.SetActive(false);
        Assert.Equal(0, t.World.Skinning.rendererCount);
        lower.localRotation = Quaternion.Identity;
        // Left on, it would turn the bone back to 90 degrees, and a palette worked out by mistake
        // would still equal the old one.
        copy.GetComponentInChildren<LateBender>()!.enabled = false;
        t.Step();
        Assert.Equal(got, skin.skinMatrices[1]);

        // Nor does any body where nothing draws; asking still gives the current pose.
        skin.gameObject.SetActive(true);
        t.World.Skinning.enabled = false;
        t.Step();
        Assert.Equal(got, skin.skinMatrices[1]);
        skin.UpdateSkin();
        Assert.NotEqual(got, skin.skinMatrices[1]);
    }

    [Fact]
    public void A_mesh_refuses_bone_weights_that_do_not_fit()
    {
        Mesh box = MeshBuilder.Box(Vector3.One);
        box.bindposes = [Matrix4x4.Identity];
        box.boneWeights = box.vertices.Select(_ => BoneWeight.Rigid(0)).ToArray();
        box.MarkChanged();
        Assert.True(box.isSkinned);

        // The array is edited in place, so nothing is checked until MarkChanged; with a single
        // bind pose, index 1 names no bone.
        box.boneWeights[3] = BoneWeight.Rigid(1);
        Assert.Throws<InvalidOperationException>(box.MarkChanged);
        // These weights sum to 1 (1.5 - 0.5), so a check on the sum alone would let them through.
        box.boneWeights[3] = new BoneWeight { boneIndex0 = 0, weight0 = 1.5f, boneIndex1 = 0, weight1 = -0.5f };
        Assert.Throws<InvalidOperationException>(box.MarkChanged);
        box.boneWeights = box.boneWeights[..5];
        Assert.Throws<InvalidOperationException>(box.MarkChanged);
    }
}
