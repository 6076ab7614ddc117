using BenchmarkDotNet.Attributes;
using Lastdrop.Game;
using Lastdrop.Raylib.Render;

namespace Lastdrop.Bench;

/// <summary>
/// The CPU cost of one frame's draw list (gather, cull, batch; no GPU): 50 walking people in
/// view against 50 boxes standing in the same places. A person is one skinned body whose
/// palette the world's skinning step works out after the late update, so
/// <see cref="Characters"/> times the draw list with the palettes already made (as in a frame),
/// and <see cref="AnimatedFrame"/> the whole frame: the next recorded walk pose put on the bones
/// as the animator would, the skinning step, then the draw list. The steps alone:
/// <see cref="PoseOnly"/>, <see cref="PoseAndSkin"/> (so the skinning step of 50 moving bodies is
/// the difference), <see cref="SkinStillBodies"/>, and the skinning step done the other way (each
/// bone's cached world matrix) for comparison.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DrawListBench
{
    public const int Bodies = 50;
    const int PoseFrames = 32;
    static readonly Vector3 Eye = new(0, 1.7f, -2f);
    const float Fov = 60f, Aspect = 16f / 9f, Near = 0.1f, Far = 500f;

    World people = null!, boxes = null!;
    readonly DrawList list = new();
    Transform[][] bones = [];
    Quaternion[][][] poses = [];
    Vector3[][] hips = [];
    SkinnedMeshRenderer[] skins = [];
    Matrix4x4[] scratch = new Matrix4x4[64];
    int frame;

    /// <summary>Ten across, five deep, all in front of the eye.</summary>
    static Vector3 Slot(int i) => new((i % 10) * 1.5f - 6.75f, 0, 10f + (i / 10) * 4f);

    public int RenderersPerBody { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        people = new World("people");
        using (people.Enter())
        {
            CharacterTemplates.Build();
            string[] kinds = ["CharacterScout", "CharacterRanger", "CharacterMedic", CharacterTemplates.FighterTemplate];
            var animators = new Animator[Bodies];
            for (int i = 0; i < Bodies; i++)
            {
                GameObject go = EngineObject.Instantiate(people.FindTemplate(kinds[i % kinds.Length])!, Slot(i), Quaternion.Identity);
                Animator a = go.GetComponent<Animator>()!;
                a.SetFloat(HumanoidPoser.Velocity, 3f);
                a.SetFloat(HumanoidPoser.MoveSpeed, 3f);
                a.SetInteger(HumanoidPoser.LowerState, 1);
                // Out of step with each other, like a crowd.
                a.Update(0.07f * i);
                animators[i] = a;
            }
            bones = animators.Select(a => Enumerable.Range(0, a.boneCount).Select(s => a.GetBone(s)!).ToArray()).ToArray();
            poses = new Quaternion[PoseFrames][][];
            hips = new Vector3[PoseFrames][];
            for (int f = 0; f < PoseFrames; f++)
            {
                poses[f] = new Quaternion[Bodies][];
                hips[f] = new Vector3[Bodies];
                for (int i = 0; i < Bodies; i++)
                {
                    animators[i].Update(1f / 30f);
                    poses[f][i] = bones[i].Select(b => b.localRotation).ToArray();
                    hips[f][i] = bones[i][0].localPosition;
                }
            }
            // From here on the benchmark poses the bodies itself.
            foreach (Animator a in animators) a.enabled = false;
        }
        RenderersPerBody = people.RenderScene.renderers.Count / Bodies;
        skins = people.RenderScene.renderers.OfType<SkinnedMeshRenderer>().ToArray();
        if (skins.Length != Bodies) throw new InvalidOperationException($"{skins.Length} skinned bodies for {Bodies} people.");

        boxes = new World("boxes");
        using (boxes.Enter())
            for (int i = 0; i < Bodies; i++)
                ContentAssets.Block(null, "box" + i, Slot(i) + new Vector3(0, 0.5f, 0), Vector3.One, Palette.Rock, collider: false);

        // Every list has met its batches once.
        StillBoxes();
        AnimatedFrame();
        Characters();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        people.Dispose();
        boxes.Dispose();
    }

    void Build(World w)
    {
        list.Gather(w.RenderScene);
        list.Cull(Eye, Quaternion.Identity, Fov, Aspect, Near, Far, LayerMask.Everything);
        if (list.culled != 0) throw new InvalidOperationException($"{list.culled} draws of '{w.Name}' are out of view.");
    }

    [Benchmark(Baseline = true)]
    public void StillBoxes() => Build(boxes);

    /// <summary>The draw list of the people, their palettes made beforehand by the skinning step.</summary>
    [Benchmark]
    public void Characters() => Build(people);

    /// <summary>Pose, skinning step and draw list: what an animated frame costs on the CPU before the GPU.</summary>
    [Benchmark]
    public void AnimatedFrame()
    {
        PoseAndSkin();
        Build(people);
    }

    [Benchmark]
    public void PoseAndSkin()
    {
        PoseOnly();
        people.Skinning.UpdateAll();
    }

    /// <summary>
    /// The skinning step over bodies that did not move since the last one (a settled corpse): only
    /// the check. The step's cost for moving bodies is <see cref="PoseAndSkin"/> less <see cref="PoseOnly"/>.
    /// </summary>
    [Benchmark]
    public void SkinStillBodies() => people.Skinning.UpdateAll();

    /// <summary>The same palettes from each bone's world matrix (which refreshes the cached world forms the pose left stale).</summary>
    [Benchmark]
    public void PoseAndSkinFromWorldMatrices()
    {
        PoseOnly();
        foreach (SkinnedMeshRenderer r in skins)
        {
            Matrix4x4.Invert(r.transform.localToWorldMatrix, out Matrix4x4 worldToBody);
            Matrix4x4[] bind = r.sharedMesh!.bindposes;
            Transform?[] b = r.bones;
            for (int i = 0; i < b.Length; i++) scratch[i] = bind[i] * b[i]!.localToWorldMatrix * worldToBody;
        }
    }

    /// <summary>Writing the next pose to the bones, which <see cref="AnimatedFrame"/> includes.</summary>
    [Benchmark]
    public void PoseOnly()
    {
        int f = frame++ % PoseFrames;
        Quaternion[][] pose = poses[f];
        Vector3[] hip = hips[f];
        for (int i = 0; i < bones.Length; i++)
        {
            Transform[] b = bones[i];
            Quaternion[] q = pose[i];
            for (int s = 0; s < b.Length; s++) b[s].localRotation = q[s];
            b[0].localPosition = hip[i];
        }
    }
}
