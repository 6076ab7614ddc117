/*
 * Checks that a skinned body gives the same picture as the separate boxes it was merged from.
 * ArmRig.Make builds either form from one table of parts, binds the skinned mesh in the straight
 * rest pose and only then bends the bones. One test works on the draw list alone: it updates the
 * palettes, gathers, then culls. The other draws the arm on the window's thread as parts, as a
 * GPU-skinned mesh and through a renderer without the skinned shader, then counts the pixels that
 * differ.
 */
using System.Numerics;
using Lastdrop.Engine;
using Lastdrop.Raylib.Render;
using RColor = Raylib_cs.Color;

namespace Lastdrop.Raylib.Tests;

/// <summary>
/// A bent two-bone arm with three coloured parts: drawn as part objects hung from the bones, or
/// as one skinned mesh of the same parts.
/// </summary>
internal sealed class ArmRig
{
    public required Transform upper, lower;
    public required Renderer[] renderers;

    /// <summary>
    /// The bone number indexes the bones array in Make (0 upper, 1 lower); centre and size are in
    /// that bone's own space. The first box is 0.8 tall around y = -0.4, so it spans 0 to -0.8 and
    /// ends where the lower bone is attached.
    /// </summary>
    static readonly (int bone, Vector3 centre, Vector3 size, Color color)[] Parts =
    [
        (0, new(0, -0.4f, 0), new(0.5f, 0.8f, 0.5f), new Color(0.9f, 0.2f, 0.2f)),
        (1, new(0, -0.35f, 0), new(0.35f, 0.7f, 0.35f), new Color(0.2f, 0.8f, 0.3f)),
        (1, new(0.1f, -0.8f, 0), new(0.3f, 0.2f, 0.45f), new Color(0.25f, 0.35f, 0.95f)),
    ];

    public static ArmRig Make(bool skinned, Vector3 at)
    {
        var root = new GameObject("arm");
        root.transform.position = at;
        var upper = new GameObject("Upper").transform;
        upper.SetParent(root.transform, false);
        upper.localPosition = new Vector3(0, 2f, 0);
        var lower = new GameObject("Lower").transform;
        lower.SetParent(upper, false);
        lower.localPosition = new Vector3(0, -0.8f, 0);
        Transform[] bones = [upper, lower];
        var renderers = new List<Renderer>();
        var pieces = new List<(Mesh, Matrix4x4, Color?)>();
        var weights = new List<BoneWeight>();
        // Takes the arm's place in the world back out of the merged vertices and the bind poses,
        // so an arm made at x = -4.5 gets the same mesh as one made at the origin.
        Matrix4x4.Invert(root.transform.localToWorldMatrix, out Matrix4x4 worldToRoot);
        foreach (var (bone, centre, size, color) in Parts)
        {
            var part = new GameObject("part");
            part.transform.SetParent(bones[bone], false);
            part.transform.localPosition = centre;
            part.transform.localScale = size;
            if (!skinned)
            {
                part.AddComponent<MeshFilter>().sharedMesh = TestScene.UnitBox;
                var r = part.AddComponent<MeshRenderer>();
                r.sharedMaterial = new Material("part", color);
                renderers.Add(r);
                continue;
            }
            pieces.Add((TestScene.UnitBox, part.transform.localToWorldMatrix * worldToRoot, color));
            // One weight per vertex, added in the order of the pieces. The weights fit only while
            // the merged mesh keeps its vertices in that same order.
            weights.AddRange(Enumerable.Repeat(BoneWeight.Rigid(bone), TestScene.UnitBox.vertexCount));
            // In the skinned form the part only lends its transform for the piece's matrix, so it
            // goes once that has been read.
            EngineObject.DestroyImmediate(part);
        }
        if (skinned)
        {
            Mesh mesh = MeshBuilder.Merge(pieces);
            mesh.boneWeights = weights.ToArray();
            // Each bind pose undoes its bone's rest placement in root space, so it must be taken
            // before the bones are bent below. The lower bone rests at y = 2 - 0.8 = 1.2, so its
            // bind pose moves vertices down by 1.2. A matrix that can't be inverted becomes all
            // zeros.
            mesh.bindposes = bones.Select(b => Matrix4x4.Invert(b.localToWorldMatrix * worldToRoot, out Matrix4x4 i) ? i : default).ToArray();
            mesh.MarkChanged();
            var body = new GameObject("Body");
            body.transform.SetParent(root.transform, false);
            var skin = body.AddComponent<SkinnedMeshRenderer>();
            skin.sharedMesh = mesh;
            skin.sharedMaterial = new Material("body", Color.white);
            // Same order as the bind poses and the bone numbers in the weights; reordering one
            // without the others would pose parts by the wrong bone.
            skin.bones = bones;
            skin.rootBone = upper;
            skin.FitBoundsToReach();
            renderers.Add(skin);
        }
        // Bent at the shoulder and the elbow, so a palette that is off shows.
        upper.localRotation = Quaternion.Euler(20, 0, 50);
        lower.localRotation = Quaternion.Euler(0, 30, 65);
        return new ArmRig { upper = upper, lower = lower, renderers = renderers.ToArray() };
    }
}

/// <summary>Skinned bodies through the draw list (no window) and on screen.</summary>
[Collection(WindowCollection.Name)]
public class SkinnedDrawTests(WindowFixture window)
{
    [Fact]
    public void A_skinned_body_is_one_item_culled_by_its_bounds_and_gathering_reads_the_palette_it_was_given()
    {
        using var s = new TestScene();
        // Four arms at x = -4.5, -1.5, 1.5 and 4.5, ten units ahead of the view used below; the
        // fifth stands ten units behind it and is the one to be culled.
        for (int i = 0; i < 4; i++) ArmRig.Make(skinned: true, new Vector3(i * 3 - 4.5f, 0, 10));
        ArmRig behind = ArmRig.Make(skinned: true, new Vector3(0, 0, -10));
        s.World.Skinning.UpdateAll();
        ReadOnlySpan<Matrix4x4> before = ((SkinnedMeshRenderer)behind.renderers[0]).skinMatrices;
        // Copies the matrix out, because the span is only a view and would show a later write to
        // the same memory.
        Matrix4x4 lowerBefore = before[1];

        // A pose change after the skinning step waits for the next one: drawing never poses.
        behind.lower.localRotation = Quaternion.Identity;
        var list = new DrawList();
        list.Gather(s.World.RenderScene);
        // Gathering takes the arm behind the view too; only the Cull call below drops it.
        Assert.Equal(5, list.itemsGathered);
        Assert.Equal(lowerBefore, ((SkinnedMeshRenderer)behind.renderers[0]).skinMatrices[1]);

        list.Cull(Vector3.Zero, Quaternion.Identity, 60f, 16f / 9f, 0.1f, 100f, ~0);
        Assert.Equal(1, list.culled);
        Assert.Equal(4, list.skinned.Count);
        // Skinned items are listed apart from the batches, so a scene of nothing but skinned
        // bodies leaves the batches empty.
        Assert.Empty(list.batches);
        Assert.All(list.skinned, i => Assert.NotNull(list.ItemAt(i).skin));
        DrawList.Item first = list.ItemAt(list.skinned[0]);
        Assert.Equal(first.skin!.bounds, first.bounds);
    }

    /// <summary>
    /// Counts what stands out from the black background: a pixel belongs to the arm when its three
    /// channels add up to more than 30.
    /// </summary>
    static int Covered(Frame f) => f.Count(0, 0, f.width, f.height, c => c.R + c.G + c.B > 30);

    /// <summary>
    /// Counts pixels where at least one channel is more than 10 apart: 200 against 210 still
    /// matches, 200 against 211 does not. The size of the first frame is used to index both, so
    /// they must be equally large.
    /// </summary>
    static int Differing(Frame a, Frame b)
    {
        int n = 0;
        for (int y = 0; y < a.height; y++)
            for (int x = 0; x < a.width; x++)
            {
                RColor p = a[x, y], q = b[x, y];
                if (Math.Abs(p.R - q.R) > 10 || Math.Abs(p.G - q.G) > 10 || Math.Abs(p.B - q.B) > 10) n++;
            }
        return n;
    }

    /// <summary>
    /// Builds a fresh world for each picture with the same light, camera and pose, so the form of
    /// the arm and the renderer are the only things that vary.
    /// </summary>
    static Frame Draw(RaylibRenderer renderer, bool skinned)
    {
        using var s = new TestScene();
        s.World.RenderSettings.ambientLight = new Color(0.3f, 0.3f, 0.3f);
        s.Sun(new Vector3(0.4f, -0.6f, 1f));
        s.Camera(new Vector3(0, 1.2f, -4));
        ArmRig.Make(skinned, Vector3.zero);
        // The world's frame works out the palette, as in the game.
        s.World.Step(0f);
        return Frame.Draw(renderer, s.World);
    }

    [WindowFact]
    public void A_skinned_body_looks_like_its_parts_drawn_one_by_one_on_the_gpu_and_skinned_on_the_cpu() => window.On(w =>
    {
        Frame parts = Draw(w.renderer, skinned: false);
        Frame gpu = Draw(w.renderer, skinned: true);
        Assert.Null(w.renderer.skinningProblem);
        // Shows that this picture came from the GPU path; had it fallen back, the comparison below
        // would test the CPU path twice.
        Assert.Equal(1, w.renderer.stats.skinnedDraws);
        Assert.Equal(0, w.renderer.stats.cpuSkinnedDraws);

        // Without the skinned shader the body is posed on the CPU instead of vanishing.
        string assets = Path.Combine(Path.GetTempPath(), "lastdrop-noskin-" + Environment.ProcessId);
        string shaders = Path.Combine(assets, "shaders");
        Directory.CreateDirectory(shaders);
        string from = Path.Combine(AppContext.BaseDirectory, "Assets");
        // Copies the other shaders and leaves out the skinned vertex file, whose absence is what
        // forces the fallback. Overwriting copes with a folder left behind under the same process
        // id.
        foreach (string f in Directory.GetFiles(Path.Combine(from, "shaders")))
            if (Path.GetFileName(f) != LitShader.SkinnedVertexFile) File.Copy(f, Path.Combine(shaders, Path.GetFileName(f)), true);
        CopyDirectory(Path.Combine(from, "fonts"), Path.Combine(assets, "fonts"));
        Frame cpu;
        try
        {
            // Disposed at the end of the try block, before the finally block deletes the folder it
            // was given.
            using var plain = new RaylibRenderer(assets);
            cpu = Draw(plain, skinned: true);
            Assert.Equal(0, plain.stats.skinnedDraws);
            Assert.Equal(1, plain.stats.cpuSkinnedDraws);
        }
        finally
        {
            Directory.Delete(assets, true);
        }

        // The parts picture sets the scale for the tolerance, which is one fiftieth in whole
        // numbers: 5000 covered pixels allow 99 to differ. The floor of 2000 rejects an arm that
        // is missing or too small to judge by.
        int covered = Covered(parts);
        Assert.True(covered > 2000, $"the arm covers {covered} pixels");
        foreach (var (name, f) in new[] { ("gpu", gpu), ("cpu", cpu) })
        {
            int off = Differing(parts, f);
            // Edges may round the other way; the shape, the pose and the shading may not.
            Assert.True(off < covered / 50, $"{name}: {off} of {covered} pixels differ");
        }
    });

    /// <summary>
    /// Creates the target first, since File.Copy does not make folders, then calls itself for each
    /// subfolder.
    /// </summary>
    static void CopyDirectory(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (string f in Directory.GetFiles(from)) File.Copy(f, Path.Combine(to, Path.GetFileName(f)), true);
        foreach (string d in Directory.GetDirectories(from)) CopyDirectory(d, Path.Combine(to, Path.GetFileName(d)));
    }
}
