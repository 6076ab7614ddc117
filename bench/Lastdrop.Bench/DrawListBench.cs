using BenchmarkDotNet.Attributes;
using Lastdrop.Game;
using Lastdrop.Raylib.Render;

namespace Lastdrop.Bench;

/// <summary>
/// The CPU cost of one frame's draw list (gather, cull, batch; no GPU): 50 walking people in
/// view against 50 boxes standing in the same places. Each people frame first puts the next
/// recorded walk pose on the bones, as the animator would (so the world matrices are stale,
/// as after a real animated frame); <see cref="PoseOnly"/> times that alone. A person is drawn
/// from some thirty parts, so the draw list is also set against as many still boxes as the
/// people have parts.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class DrawListBench
{
    public const int Bodies = 50;
    const int PoseFrames = 32;
    static readonly Vector3 Eye = new(0, 1.7f, -2f);
    const float Fov = 60f, Aspect = 16f / 9f, Near = 0.1f, Far = 500f;

    World people = null!, boxes = null!, parts = null!;
    readonly DrawList list = new();
    Transform[][] bones = [];
    Quaternion[][][] poses = [];
    Vector3[][] hips = [];
    int frame;

    /// <summary>Ten across, five deep, all in front of the eye.</summary>
    static Vector3 Slot(int i) => new((i % 10) * 1.5f - 6.75f, 0, 10f + (i / 10) * 4f);

    public int PartsPerBody { get; private set; }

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
        PartsPerBody = people.RenderScene.renderers.Count / Bodies;

        boxes = new World("boxes");
        using (boxes.Enter())
            for (int i = 0; i < Bodies; i++)
                ContentAssets.Block(null, "box" + i, Slot(i) + new Vector3(0, 0.5f, 0), Vector3.One, Palette.Rock, collider: false);

        parts = new World("parts");
        using (parts.Enter())
            for (int i = 0; i < Bodies; i++)
                for (int k = 0; k < PartsPerBody; k++)
                    ContentAssets.Block(null, $"part{i}.{k}", Slot(i) + new Vector3((k % 3) * 0.3f - 0.3f, 0.1f + (k / 3) * 0.18f, 0), new Vector3(0.2f, 0.15f, 0.2f),
                        k % 2 == 0 ? Palette.Rock : Palette.Dirt, collider: false);

        // Every list has met its batches once.
        StillBoxes();
        Characters();
        SameDrawsAsBoxes();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        people.Dispose();
        boxes.Dispose();
        parts.Dispose();
    }

    void Build(World w)
    {
        list.Gather(w.RenderScene);
        list.Cull(Eye, Quaternion.Identity, Fov, Aspect, Near, Far, LayerMask.Everything);
        if (list.culled != 0) throw new InvalidOperationException($"{list.culled} draws of '{w.Name}' are out of view.");
    }

    [Benchmark(Baseline = true)]
    public void StillBoxes() => Build(boxes);

    [Benchmark]
    public void Characters()
    {
        PoseOnly();
        Build(people);
    }

    /// <summary>Writing the next pose to the bones, which <see cref="Characters"/> includes.</summary>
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

    /// <summary>As many still boxes as the people have parts.</summary>
    [Benchmark]
    public void SameDrawsAsBoxes() => Build(parts);
}
