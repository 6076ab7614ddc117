/*
 * Steps a TestWorld frame by frame and checks what an Animator does to its bones, parameters,
 * triggers and events. Rig builds a bone chain with a Recorder and a bound Animator, and Hold
 * makes poses of one constant angle, so an expected bone rotation is a plain number. The selectors
 * are lambdas over local variables, so a test changes the wanted pose by assigning a local and
 * stepping again. Results are read back from bone rotations, from the layer state and from the
 * Recorder, whose methods are reached by name from clip events.
 */
namespace Lastdrop.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Writes down every animation event and frame step it sees.</summary>
    sealed class Recorder : Behaviour
    {
        public readonly List<(string name, object? arg, float time)> events = new();
        /// <summary>
        /// Update, the IK callback and LateUpdate append to this one list, so their relative order
        /// within a frame can be compared directly.
        /// </summary>
        public readonly List<string> order = new();
        public Transform? watched;
        /// <summary>
        /// Starts as NaN so that an angle assertion fails if LateUpdate never measured a bone.
        /// </summary>
        public float lateAngle = float.NaN;
        /// <summary>
        /// Name of a trigger to set during the next Update; it is cleared after use, so one
        /// assignment sets the trigger once.
        /// </summary>
        public string? triggerInUpdate;

        /// <summary>
        /// The method name must match the event name given to AddEvent, and the event's argument
        /// arrives as foot.
        /// </summary>
        void FootStep(string foot) => events.Add(("FootStep", foot, Time.time));
        void Hit() => events.Add(("Hit", null, Time.time));
        void OnAnimatorIK(int layer) => order.Add($"ik{layer}");
        protected internal override void Update()
        {
            order.Add("update");
            if (triggerInUpdate is null) return;
            // Setting the trigger here puts it inside a frame, before that frame's pose is chosen,
            // unlike a call made between steps.
            GetComponent<Animator>()!.SetTrigger(triggerInUpdate);
            triggerInUpdate = null;
        }
        protected internal override void LateUpdate()
        {
            order.Add("late");
            if (watched is not null) lateAngle = Quaternion.Angle(Quaternion.Identity, watched.localRotation);
        }
    }

    static Quaternion Pitch(float degrees) => Quaternion.Euler(degrees, 0, 0);

    /// <summary>A pose holding every bone at <paramref name="pitch"/> degrees, the root offset at <paramref name="offset"/>.</summary>
    static PoseClip Hold(string name, float pitch, float offset = 0f, bool loop = true, float length = 1f) =>
        new(name, length, loop, (in PoseContext c, PoseBuffer p) =>
        {
            // With the same X rotation on every bone, the local angle from identity equals the
            // pitch, whatever the bone's place in the chain.
            for (int i = 0; i < p.boneCount; i++) p.SetRotation(i, Pitch(pitch));
            p.rootOffset = new Vector3(0, offset, 0);
        });

    /// <summary>An object with a chain of <paramref name="bones"/> bones, an animator bound to them and a recorder.</summary>
    static (GameObject root, Animator animator, Transform[] bones) Rig(int bones, AnimatorController controller, bool template = false)
    {
        // A template is the source object for Instantiate; the other tests need an ordinary object
        // that takes part in the frames.
        GameObject root = template ? GameObject.CreateTemplate("rig") : new GameObject("rig");
        var chain = new Transform[bones];
        Transform parent = root.transform;
        for (int i = 0; i < bones; i++)
        {
            var b = new GameObject($"bone{i}");
            b.transform.SetParent(parent, false);
            // The 0.5 rest height matters: a root offset is added to it, as the masked layer test
            // checks on bone 0.
            b.transform.localPosition = new Vector3(0, 0.5f, 0);
            chain[i] = b.transform;
            parent = b.transform;
        }
        root.AddComponent<Recorder>();
        var animator = root.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        // Non-humanoid binding addresses bones by their index in the chain, so pose index i drives
        // chain[i].
        animator.BindBones(chain, humanoid: false);
        return (root, animator, chain);
    }

    [Fact]
    public void Parameters_keep_their_kind_and_wrong_names_warn_once()
    {
        using var t = new TestWorld();
        var controller = new AnimatorController("c")
            .AddParameter("Velocity", AnimatorControllerParameterType.Float, defaultFloat: 1.5f)
            .AddParameter("BodyState", AnimatorControllerParameterType.Int, defaultInt: 2)
            .AddParameter("Grounded", AnimatorControllerParameterType.Bool, defaultBool: true)
            .AddParameter("Shoot", AnimatorControllerParameterType.Trigger);
        var (_, a, _) = Rig(1, controller);

        // The trigger has no default and is read through GetBool, where it counts as not set.
        Assert.Equal((1.5f, 2, true, false), (a.GetFloat("Velocity"), a.GetInteger("BodyState"), a.GetBool("Grounded"), a.GetBool("Shoot")));
        a.SetFloat("Velocity", 4f);
        a.SetInteger("BodyState", 1);
        a.SetBool("Grounded", false);
        Assert.Equal((4f, 1, false), (a.GetFloat("Velocity"), a.GetInteger("BodyState"), a.GetBool("Grounded")));

        var warnings = new List<string>();
        t.World.Log.LineWritten += (level, line) => { if (level == LogLevel.Warning) warnings.Add(line); };
        for (int i = 0; i < 3; i++)
        {
            // Two different mistakes, an unknown name and a float written to an Int parameter, are
            // made three times each. Six bad calls must give two warnings, one per mistake.
            a.SetFloat("Velocty", 2f);
            a.SetFloat("BodyState", 2f);
        }
        // Reading the unknown name yields zero, and since the warning count is checked afterwards,
        // this read must not add a third line.
        Assert.Equal(0f, a.GetFloat("Velocty"));
        // Still the 1 set earlier: a write of the wrong kind leaves the value alone.
        Assert.Equal(1, a.GetInteger("BodyState"));
        Assert.Equal(2, warnings.Count);
        Assert.Contains("Velocty", warnings[0]);
        Assert.Contains("Int", warnings[1]);

        // A name can be used once, whether the second definition has the same kind or another, and
        // whether it is added to the controller or to the animator.
        Assert.Throws<ArgumentException>(() => controller.AddParameter("Velocity", AnimatorControllerParameterType.Float));
        Assert.Throws<ArgumentException>(() => a.AddParameter("Shoot", AnimatorControllerParameterType.Bool));
    }

    [Fact]
    public void A_trigger_lasts_until_a_pose_consumes_it_or_the_end_of_the_next_frame()
    {
        using var t = new TestWorld();
        PoseClip idle = Hold("idle", 0), shot = Hold("shot", 30, loop: false, length: 0.1f);
        // The selector captures this variable, so switching it on later changes the behaviour of
        // the controller already in use.
        bool consume = false;
        var controller = new AnimatorController("c")
            .AddParameter("Shoot", AnimatorControllerParameterType.Trigger)
            .AddLayer(new AnimatorLayer("Base")
            {
                selector = (a, layer) =>
                {
                    // The order of the condition matters: while consume is false, ConsumeTrigger
                    // is not called and the trigger ages on its own. The zero-length fade makes
                    // shot current at once, so the next line can return it until it has finished.
                    if (consume && a.ConsumeTrigger("Shoot")) layer.CrossFade(shot, 0f);
                    return layer.currentPose == shot && !layer.isFinished ? shot : idle;
                },
            });
        var (root, a, _) = Rig(1, controller);
        t.Step();

        // Nobody looks: set in Update, still set after that frame, gone after the next.
        root.GetComponent<Recorder>()!.triggerInUpdate = "Shoot";
        // The first step covers the frame in which the trigger is set, the second the frame after
        // it, at whose end it expires.
        t.Step();
        Assert.True(a.GetBool("Shoot"));
        t.Step();
        Assert.False(a.GetBool("Shoot"));

        // Set between frames (as the last frame's), it lives through the coming one.
        a.SetTrigger("Shoot");
        t.Step();
        Assert.False(a.GetBool("Shoot"));

        a.SetTrigger("Shoot");
        a.ResetTrigger("Shoot");
        Assert.False(a.GetBool("Shoot"));

        // A pose takes it at once, and only once.
        consume = true;
        a.SetTrigger("Shoot");
        t.Step();
        Assert.False(a.GetBool("Shoot"));
        Assert.Same(shot, a.GetLayerState(0).currentPose);
        // Ten frames outlast the 0.1 s shot, so isFinished turns true and the selector falls back
        // to idle.
        t.Step(10);
        Assert.Same(idle, a.GetLayerState(0).currentPose);
    }

    /// <summary>
    /// With 0.02 s frames and a 0.2 s fade, a full fade takes ten frames. The checks fall in the
    /// middle of a fade, just after an interruption and after the end.
    /// </summary>
    [Fact]
    public void A_cross_fade_keeps_the_weights_summing_to_one_and_ends_on_the_new_pose()
    {
        using var t = new TestWorld(frameTime: 0.02f);
        PoseClip a0 = Hold("a", 0), b = Hold("b", 90), c = Hold("c", 45);
        // Assigning another pose to this captured variable is what starts a fade on the next step.
        IPose wanted = a0;
        var controller = new AnimatorController("c").AddLayer(new AnimatorLayer("Base") { crossFade = 0.2f, selector = (_, _) => wanted });
        var (_, animator, bones) = Rig(1, controller);
        t.Step();
        // Fetched once and read after later steps, so it has to reflect the layer's current state
        // rather than a snapshot.
        AnimatorLayerState state = animator.GetLayerState(0);

        void AssertSumsToOne()
        {
            float sum = 0f;
            for (int i = 0; i < state.poseCount; i++) sum += state.GetPoseWeight(i).weight;
            Assert.Equal(1f, sum, 4);
        }

        wanted = b;
        // Five frames are 0.1 s of the 0.2 s fade, giving the incoming pose a weight of 0.5 and
        // the bone 0.5 * 90 = 45 degrees.
        for (int i = 0; i < 5; i++)
        {
            t.Step();
            AssertSumsToOne();
        }
        Assert.True(state.isInTransition);
        // Half-way through the fade the bone is half-way between the poses.
        Assert.Equal(0.5f, state.GetPoseWeight(state.poseCount - 1).weight, 3);
        Assert.Equal(45f, Quaternion.Angle(Quaternion.Identity, bones[0].localRotation), 1);

        // Interrupted by a third pose: three share the layer, still summing to one.
        wanted = c;
        t.Step();
        // Poses a and b were still blending when c arrived, so both stay in the mix while c fades
        // in.
        Assert.Equal(3, state.poseCount);
        AssertSumsToOne();
        // Together with the step above this makes 13 frames, or 0.26 s, which is past the end of
        // the 0.2 s fade.
        t.Step(12);
        AssertSumsToOne();
        Assert.False(state.isInTransition);
        Assert.Same(c, state.currentPose);
        Assert.Equal(45f, Quaternion.Angle(Quaternion.Identity, bones[0].localRotation), 2);
    }

    /// <summary>
    /// Fifty frames of 0.02 s make one second. Rate 1 runs one cycle with two plants and rate 2
    /// runs two cycles with four. Rate -1 runs backwards from phase 0, so it wraps and meets 0.75
    /// before 0.25, which puts the right foot first.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(-1f)]
    public void A_walk_cycle_fires_a_foot_step_at_each_foot_plant(float rate)
    {
        using var t = new TestWorld(frameTime: 0.02f);
        // The pose delegate writes nothing because the events alone are under test.
        PoseClip walk = new PoseClip("walk", 1f, true, (in PoseContext c, PoseBuffer p) => { }) { rate = _ => rate }
            .AddEvent(0.25f, "FootStep", "Left")
            .AddEvent(0.75f, "FootStep", "Right");
        var controller = new AnimatorController("c").AddLayer(new AnimatorLayer("Base") { selector = (_, _) => walk });
        var (root, _, _) = Rig(1, controller);
        var rec = root.GetComponent<Recorder>()!;
        t.Step(50);

        // One second of cycle per 1/|rate| seconds: two plants per cycle, alternating feet.
        float cycle = 1f / MathF.Abs(rate);
        int expected = (int)MathF.Round(2 * 1f / cycle);
        Assert.Equal(expected, rec.events.Count);
        string first = rate > 0 ? "Left" : "Right";
        for (int i = 0; i < rec.events.Count; i++)
        {
            Assert.Equal(i % 2 == 0 ? first : (first == "Left" ? "Right" : "Left"), rec.events[i].arg);
            // The animator runs in the frame the clock passes the phase: within one frame of it.
            float due = (0.25f + 0.5f * i) * cycle;
            // The upper bound is one 0.02 s frame plus 0.001 s for rounding, and the lower bound
            // allows the same rounding.
            Assert.InRange(rec.events[i].time, due - 0.001f, due + 0.021f);
        }
    }

    /// <summary>
    /// The events sit on the two edges of the clip, phase 0 and phase 1, where one could easily be
    /// skipped or fired twice.
    /// </summary>
    [Fact]
    public void A_one_shot_fires_its_start_event_once_and_finishes()
    {
        using var t = new TestWorld(frameTime: 0.05f);
        PoseClip bite = Hold("bite", 10, loop: false, length: 0.3f).AddEvent(0f, "Hit").AddEvent(1f, "Hit");
        // No selector is set, so the pose started by Play stays in charge of the layer.
        var controller = new AnimatorController("c").AddLayer(new AnimatorLayer("Base"));
        var (root, a, _) = Rig(1, controller);
        a.Play(bite);
        // Twenty frames of 0.05 s run for 1 s, far beyond the 0.3 s clip, so a repeated event
        // would push the count above two.
        t.Step(20);
        Assert.Equal(2, root.GetComponent<Recorder>()!.events.Count);
        Assert.True(a.GetLayerState(0).isFinished);
    }

    /// <summary>
    /// The upper layer's mask lists bone index 2 alone. Its weight blends over the base result: 80
    /// degrees at weight 1, 20 + 0.5 * 60 = 50 at one half, and the base's 20 at zero.
    /// </summary>
    [Fact]
    public void An_upper_layer_moves_only_its_masked_bones_by_its_weight()
    {
        using var t = new TestWorld();
        PoseClip walk = Hold("walk", 20, offset: -0.1f), aim = Hold("aim", 80, offset: 1f);
        var controller = new AnimatorController("c")
            .AddLayer(new AnimatorLayer("Base") { selector = (_, _) => walk })
            .AddLayer(new AnimatorLayer("Upper", 1f, new[] { 2 }) { selector = (_, _) => aim });
        var (_, a, bones) = Rig(3, controller);
        t.Step();

        float Angle(int i) => Quaternion.Angle(Quaternion.Identity, bones[i].localRotation);
        Assert.Equal((20f, 20f, 80f), (Angle(0), Angle(1), Angle(2)), new ToleranceComparer(0.05f));
        // The root offset belongs to the base: the mask leaves the root bone out.
        Assert.Equal(0.5f - 0.1f, bones[0].localPosition.Y, 4);

        a.SetLayerWeight(1, 0.5f);
        t.Step();
        Assert.Equal(50f, Angle(2), 1);
        a.SetLayerWeight(1, 0f);
        t.Step();
        Assert.Equal(20f, Angle(2), 1);
    }

    sealed class ToleranceComparer(float tolerance) : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) x, (float, float, float) y)
            => MathF.Abs(x.Item1 - y.Item1) <= tolerance && MathF.Abs(x.Item2 - y.Item2) <= tolerance && MathF.Abs(x.Item3 - y.Item3) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash code, so a
        /// constant is the simple valid choice.
        /// </summary>
        public int GetHashCode((float, float, float) obj) => 0;
    }

    [Fact]
    public void The_pose_is_written_after_update_and_before_late_update_then_the_ik_pass_runs()
    {
        using var t = new TestWorld();
        PoseClip bend = Hold("bend", 40);
        var controller = new AnimatorController("c").AddLayer(new AnimatorLayer("Base") { ikPass = true, selector = (_, _) => bend });
        var (root, a, bones) = Rig(1, controller);
        var rec = root.GetComponent<Recorder>()!;
        // Must be set before the step, because LateUpdate measures no angle while watched is null.
        rec.watched = bones[0];
        t.Step();
        Assert.Equal(new[] { "update", "ik0", "late" }, rec.order);
        // Seeing 40 degrees from inside LateUpdate proves that the pose was already on the bone by
        // then.
        Assert.Equal(40f, rec.lateAngle, 1);

        // A disabled animator leaves the bones where they are.
        a.enabled = false;
        // Puts the bone back by hand; an animator still writing would return it to 40 degrees
        // before LateUpdate measures it.
        bones[0].localRotation = Quaternion.Identity;
        t.Step();
        Assert.Equal(0f, rec.lateAngle, 1);
    }

    [Fact]
    public void Instantiate_keeps_the_parameters_and_points_the_bones_into_the_copy()
    {
        using var t = new TestWorld();
        // The angle comes from the parameter at evaluation time, so a bone's rotation reveals
        // which animator's value was used.
        PoseClip lean = new("lean", 1f, true, (in PoseContext c, PoseBuffer p) => p.SetRotation(0, Pitch(c.GetFloat("Lean"))));
        var controller = new AnimatorController("c")
            .AddParameter("Lean", AnimatorControllerParameterType.Float)
            .AddLayer(new AnimatorLayer("Base") { selector = (_, _) => lean });
        var (template, ta, tbones) = Rig(2, controller, template: true);
        ta.SetFloat("Lean", 30f);
        // Added on the animator, not on the shared controller, so the copy can get it only from
        // the template's animator.
        ta.AddParameter("Extra", AnimatorControllerParameterType.Int, defaultInt: 7);

        GameObject copy = EngineObject.Instantiate(template);
        var a = copy.GetComponent<Animator>()!;
        Assert.Same(controller, a.runtimeAnimatorController);
        Assert.Equal(30f, a.GetFloat("Lean"));
        Assert.Equal(7, a.GetInteger("Extra"));
        for (int i = 0; i < 2; i++)
        {
            // If the bone references were carried over unchanged, the copy would pose the
            // template's bones; equal names show that the index order is kept.
            Assert.True(a.GetBone(i)!.IsChildOf(copy.transform));
            Assert.Equal(tbones[i].name, a.GetBone(i)!.name);
        }

        // The copy poses its own bones; the template stays at rest, and the two no longer share values.
        a.SetFloat("Lean", 60f);
        t.Step();
        Assert.Equal(60f, Quaternion.Angle(Quaternion.Identity, a.GetBone(0)!.localRotation), 1);
        // The template's bone is still unrotated although its own Lean is 30, so neither animator
        // has posed it.
        Assert.Equal(Quaternion.Identity, tbones[0].localRotation);
        Assert.Equal(30f, ta.GetFloat("Lean"));
    }

    /// <summary>
    /// Covers the two refusals, a bone outside the animator's object and a humanoid array of the
    /// wrong size, and then a partial humanoid binding that is accepted.
    /// </summary>
    [Fact]
    public void Binding_checks_the_rig()
    {
        using var t = new TestWorld();
        var controller = new AnimatorController("c");
        var (root, a, bones) = Rig(2, controller);
        var stranger = new GameObject("stranger");
        Assert.Throws<ArgumentException>(() => a.BindBones(new[] { bones[0], stranger.transform }, humanoid: false));
        Assert.Throws<ArgumentException>(() => a.BindBones(bones, humanoid: true));
        // The rig is still bound as non-humanoid after the refused calls, so a humanoid lookup
        // finds nothing rather than throwing.
        Assert.Null(a.GetBoneTransform(HumanBodyBones.Hips));
        // LastBone serves as the count of humanoid bones, as the array size below shows, and is
        // not itself a valid bone.
        Assert.Throws<ArgumentOutOfRangeException>(() => a.GetBoneTransform(HumanBodyBones.LastBone));

        // Humanoid binding takes one slot per HumanBodyBones value, and a slot may stay null when
        // the rig lacks that bone.
        var human = new Transform?[(int)HumanBodyBones.LastBone];
        human[(int)HumanBodyBones.Head] = bones[1];
        a.BindBones(human, humanoid: true);
        Assert.Same(bones[1], a.GetBoneTransform(HumanBodyBones.Head));
        Assert.Null(a.GetBoneTransform(HumanBodyBones.LeftFoot));
        Assert.True(root);
    }
}
