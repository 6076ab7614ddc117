/*
 * Two benchmarks over the game engine, each pairing an engine call with a hand-written baseline.
 * EngineFrameBench makes its 10,000 objects once, then either loops over them directly or steps
 * the world, so both paths bump the same counters. InstantiateBench builds one template in its
 * setup, then makes characters from it or by hand and keeps them in a list that is emptied after
 * each iteration. Code that creates or destroys game objects runs inside a world.Enter() scope.
 */
using BenchmarkDotNet.Attributes;

namespace Lastdrop.Bench;

/// <summary>
/// One engine frame over 10,000 behaviours with an empty per-frame step, against a plain
/// loop calling the same method on the same objects. The ratio column is the figure.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EngineFrameBench
{
    public sealed class Empty : Behaviour
    {
        public int n;
        protected internal override void Update() => Touch();
        /// <summary>
        /// Without NoInlining the JIT could fold the increment into the plain loop, and the
        /// baseline would stop paying for one call per object.
        /// </summary>
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
        public void Touch() => n++;
    }

    World world = null!;
    Empty[] plain = null!;

    [GlobalSetup]
    public void Setup()
    {
        world = new World("bench");
        world.Time.fixedFrameTime = 1f / 60f;
        // A huge fixed step keeps physics-rate work out of the frame being measured.
        world.Time.fixedDeltaTime = 1000f;
        using (world.Enter())
        {
            plain = new Empty[10_000];
            for (int i = 0; i < plain.Length; i++)
                plain[i] = new GameObject("o" + i).AddComponent<Empty>();
        }
        // One step runs before measuring, so work the engine does only on the first step after
        // objects are added is not timed.
        world.Step(0);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark(Baseline = true)]
    public void PlainLoop()
    {
        Empty[] a = plain;
        for (int i = 0; i < a.Length; i++) a[i].Touch();
    }

    [Benchmark]
    public void EngineFrame() => world.Step(0);
}

/// <summary>
/// Instantiate of a character-shaped template (a bone hierarchy with components that point at
/// the bones) against building the same hierarchy by hand.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
[InvocationCount(4096)]
public class InstantiateBench
{
    public sealed class Rig : Behaviour
    {
        public Transform? head, chest, hips;
        public List<Transform> bones = new();
        public float walkSpeed = 3f, runSpeed = 6f;
        public string preset = "scout";
    }

    public sealed class Motor : Behaviour
    {
        public Rig? rig;
        public Vector3 velocity;
        public float gravity = 20f, jump = 6f, height = 1.8f, radius = 0.4f;
    }

    public sealed class Look : Behaviour
    {
        public Transform? aim;
        public Motor? motor;
        public float sensitivity = 2f;
    }

    static readonly string[] boneNames =
    {
        "Hips", "Spine", "Chest", "UpperChest", "Neck", "Head",
        "LeftUpperArm", "LeftLowerArm", "LeftHand", "RightUpperArm", "RightLowerArm", "RightHand",
        "LeftUpperLeg", "LeftLowerLeg", "LeftFoot", "RightUpperLeg", "RightLowerLeg", "RightFoot",
    };

    /// <summary>
    /// Parent of each bone by index into boneNames, with -1 for the character's root. A parent must
    /// come before its children, because Build looks it up among the bones already made:
    /// RightUpperArm is 9 and hangs on 3, UpperChest.
    /// </summary>
    static readonly int[] boneParents = { -1, 0, 1, 2, 3, 4, 3, 6, 7, 3, 9, 10, 0, 12, 13, 0, 15, 16 };

    World world = null!;
    GameObject template = null!;
    readonly List<GameObject> made = new();

    static GameObject Build(bool asTemplate)
    {
        GameObject root = asTemplate ? GameObject.CreateTemplate("Character") : new GameObject("Character");
        var bones = new Transform[boneNames.Length];
        for (int i = 0; i < boneNames.Length; i++)
        {
            var b = new GameObject(boneNames[i]);
            b.transform.SetParent(boneParents[i] < 0 ? root.transform : bones[boneParents[i]], false);
            b.transform.localPosition = new Vector3(0, 0.1f * i, 0);
            bones[i] = b.transform;
        }
        // Rig and Motor sit on the root and Look on the head bone (index 5), so references run
        // down the hierarchy and also back up from the head to the root.
        var rig = root.AddComponent<Rig>();
        rig.head = bones[5]; rig.chest = bones[2]; rig.hips = bones[0];
        rig.bones = new List<Transform>(bones);
        var motor = root.AddComponent<Motor>();
        motor.rig = rig;
        var look = bones[5].gameObject.AddComponent<Look>();
        look.aim = bones[5];
        look.motor = motor;
        return root;
    }

    [GlobalSetup]
    public void Setup()
    {
        world = new World("bench");
        using (world.Enter()) template = Build(asTemplate: true);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>
    /// Runs between iterations, outside the timing. The list is cleared after the loop so the next
    /// cleanup does not destroy the same objects again.
    /// </summary>
    [IterationCleanup]
    public void Clear()
    {
        using (world.Enter())
            foreach (GameObject g in made) EngineObject.DestroyImmediate(g);
        made.Clear();
    }

    [Benchmark(Baseline = true)]
    public void ByHand()
    {
        using (world.Enter())
        {
            GameObject g = Build(asTemplate: false);
            // The same position that Instantiate passes, so both sides pay for placing the
            // character.
            g.transform.position = new Vector3(1, 2, 3);
            made.Add(g);
        }
    }

    [Benchmark]
    public void Instantiate()
    {
        using (world.Enter())
            made.Add(EngineObject.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity));
    }
}
