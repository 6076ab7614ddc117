/*
 * Builds humanoid figures with HumanoidLook, drives them through Animator parameters, triggers and
 * messages, and checks the resulting skeleton, poses and logged events. A test opens a
 * GameTestWorld before it builds a figure, sets the parameters, steps the world so that poses can
 * change and settle, and only then reads bones, layer states or the EventLog. Layer 0 carries the
 * whole-body and leg poses, and layer 1 the arm poses for aiming, shooting and punching. Positions
 * are mostly compared in the root's own space, so the limits are metres relative to the figure and
 * not to the world.
 */
namespace Lastdrop.Game.Tests.Characters;

using B = HumanBodyBones;

public class HumanoidTests
{
    /// <summary>
    /// A power of two is exact in floating point, so 64 steps add up to one second without
    /// rounding, and step counts below read as times: 32 is half a second, 16 a quarter.
    /// </summary>
    const float Frame = 1f / 64f;

    /// <summary>
    /// Without a look the default LookPreset is used, and the height limits in the tests are tuned
    /// to that build. The log sits on the root so that it can collect what the animation raises
    /// there.
    /// </summary>
    static (GameObject root, Animator animator, EventLog log) Person(LookPreset? look = null)
    {
        var root = new GameObject("person");
        HumanoidPoser poser = HumanoidLook.Build(root, look ?? new LookPreset());
        return (root, poser.animator!, root.AddComponent<EventLog>());
    }

    /// <summary>
    /// Measured from the root, negative X is the figure's left, Y is height over the root and
    /// positive Z is forward, even after a test has moved the root.
    /// </summary>
    static Vector3 Local(GameObject root, Animator a, B bone) => root.transform.InverseTransformPoint(a.GetBoneTransform(bone)!.position);

    [Fact]
    public void The_rig_has_every_humanoid_bone_under_the_right_parent()
    {
        using var t = new GameTestWorld(Frame);
        var (root, a, _) = Person();
        // Maps each bone to the bone it must hang on; null means that it hangs directly on the
        // root object.
        var parents = new Dictionary<B, B?>
        {
            [B.Hips] = null, [B.Spine] = B.Hips, [B.Chest] = B.Spine, [B.UpperChest] = B.Chest, [B.Neck] = B.UpperChest, [B.Head] = B.Neck,
            [B.LeftUpperArm] = B.UpperChest, [B.LeftLowerArm] = B.LeftUpperArm, [B.LeftHand] = B.LeftLowerArm,
            [B.RightUpperArm] = B.UpperChest, [B.RightLowerArm] = B.RightUpperArm, [B.RightHand] = B.RightLowerArm,
            [B.LeftUpperLeg] = B.Hips, [B.LeftLowerLeg] = B.LeftUpperLeg, [B.LeftFoot] = B.LeftLowerLeg,
            [B.RightUpperLeg] = B.Hips, [B.RightLowerLeg] = B.RightUpperLeg, [B.RightFoot] = B.RightLowerLeg,
        };
        Assert.True(a.isHuman);
        // LastBone serves as the number of bones, here 18, so a bone added to the enum before it
        // fails this check until the map has an entry for it.
        Assert.Equal((int)B.LastBone, parents.Count);
        foreach (var (bone, parent) in parents)
        {
            Transform t0 = a.GetBoneTransform(bone)!;
            Assert.Equal(bone.ToString(), t0.name);
            // The pattern fails on null, which sends the hips to the root comparison. Same asks
            // for the very same Transform, so an equally named bone elsewhere would not pass.
            Assert.Same(parent is B p ? a.GetBoneTransform(p) : root.transform, t0.parent);
        }
        // Left is left, the head is on top, the hands hang beside the hips.
        Assert.True(Local(root, a, B.LeftHand).X < -0.1f && Local(root, a, B.RightHand).X > 0.1f);
        Assert.InRange(Local(root, a, B.Head).Y, 1.45f, 1.65f);
        // These are heights of the joint, not of the sole, which is why a foot on the ground reads
        // 5 to 12 cm.
        Assert.InRange(Local(root, a, B.LeftFoot).Y, 0.05f, 0.12f);
    }

    [Fact]
    public void The_upper_chest_stands_at_ninety_degrees_about_z_and_turning_it_about_z_bends_the_shoulders()
    {
        using var t = new GameTestWorld(Frame);
        var (root, a, _) = Person();
        // One step has to run first, so that the standing pose is on the bones before the rotation
        // is read.
        t.Step();
        Transform uc = a.GetBoneTransform(B.UpperChest)!;
        Assert.True(Quaternion.Angle(Quaternion.AngleAxis(90f, Vector3.UnitZ), uc.localRotation) < 0.5f);
        Vector3 upright = Local(root, a, B.Head);

        // Looking 30° down with the standing offset of −90: a bend of −60 leans the head forward, not sideways.
        float bend = 30f - 90f;
        // The bend is 30 − 90 = −60, so the bone is set to 60° about Z, 30° short of its standing
        // 90°. No step runs between this write and the next read, so the measured shift comes from
        // this rotation alone.
        uc.localRotation = Quaternion.AngleAxis(-bend, Vector3.UnitZ);
        Vector3 bent = Local(root, a, B.Head);
        Assert.True(bent.Z - upright.Z > 0.08f, $"head moved {bent - upright}");
        Assert.True(MathF.Abs(bent.X - upright.X) < 0.01f, $"head moved {bent - upright}");
    }

    [Fact]
    public void Presets_differ_in_colour_build_and_headgear()
    {
        using var t = new GameTestWorld(Frame);
        // Has to run before the lookups below, which find the templates by name in the world.
        CharacterTemplates.Build();
        var heads = new List<float>();
        var shirts = new HashSet<Color>();
        foreach (var (name, _, look) in CharacterTemplates.Presets)
        {
            GameObject template = t.World.FindTemplate("Character" + name)!;
            var a = template.GetComponent<Animator>()!;
            heads.Add(a.GetBoneTransform(B.Head)!.position.Y);
            // The body is one skinned mesh; its colours are on the vertices.
            Color[] colours = template.GetComponentInChildren<SkinnedMeshRenderer>(true)!.sharedMesh!.colors;
            Assert.Contains(look.shirt, colours);
            Assert.Contains(look.headgearColor, colours);
            shirts.Add(look.shirt);
            // Any headgear outside these three gives null and fails the next check, so each preset
            // has to wear one of them.
            string? gear = look.headgear switch { Headgear.Cap => "Cap", Headgear.Helmet => "Helmet", Headgear.Hood => "Hood", _ => null };
            Assert.NotNull(gear);
            HumanoidBody built = HumanoidLook.BuildBody(new GameObject("dressed"), look);
            // Single fails on none as well as on two, so the headgear must be exactly one contact
            // part; it is returned to check that it follows the head bone.
            ContactPart worn = Assert.Single(built.parts, p => p.name == gear);
            Assert.Same(built.bones[(int)B.Head], worn.bone);
        }
        Assert.Equal(3, shirts.Count);
        // Heights are compared as exact floats, so any difference at all counts as another build.
        Assert.Equal(3, heads.Distinct().Count());
        Assert.Equal(3, CharacterTemplates.Presets.Select(p => p.look.headgear).Distinct().Count());
        // A height of zero must be refused with an exception, not built into a flat figure.
        Assert.Throws<ArgumentOutOfRangeException>(() => HumanoidLook.Build(new GameObject("bad"), new LookPreset { height = 0f }));
    }

    [Fact]
    public void A_walk_steps_with_each_foot_twice_a_cycle_at_the_plant()
    {
        using var t = new GameTestWorld(Frame);
        var (_, a, log) = Person();
        // The root is not moved in this test; the speed parameter alone makes the legs walk.
        a.SetFloat(HumanoidPoser.Velocity, 1.5f);
        t.Step(64 * 4);

        Assert.Equal("Walk", a.GetLayerState(0).currentPose!.name);
        // The log holds the events of the full four seconds. At two steps a second that is 8, and
        // one either way is allowed for the phase in which the walk starts and ends.
        var steps = log.events.Where(e => e.name == "FootStep").ToList();
        // At 1.5 m/s the cycle lasts about a second: two steps a second, left and right in turn.
        Assert.InRange(steps.Count, 7, 9);
        for (int i = 1; i < steps.Count; i++) Assert.NotEqual(steps[i - 1].arg, steps[i].arg);
        // The last event and the one two before it belong to the same foot, as the sides
        // alternate, so their distance in time is one full cycle.
        float cycle = (steps[^1].time - steps[^3].time);
        Assert.InRange(cycle, 0.85f, 1.15f);
        // A foot plants when it is in front of the other.
        foreach (var s in steps)
        {
            // The lead is the planting foot's Z minus the other's: with the left at 0.2 and the
            // right at −0.2, a left step gives 0.4 m. A foot that lands behind gives a negative
            // number and fails.
            float ahead = s.arg == "Left" ? s.leftFootZ - s.rightFootZ : s.rightFootZ - s.leftFootZ;
            Assert.True(ahead > 0.25f, $"{s.arg} planted {ahead:0.00} m ahead");
        }
    }

    [Fact]
    public void Legs_walk_while_the_arms_hold_a_raised_rifle_steady()
    {
        using var t = new GameTestWorld(Frame);
        var (root, a, _) = Person();
        a.SetFloat(HumanoidPoser.Velocity, 1.5f);
        a.SetInteger(HumanoidPoser.ShootType, HumanoidPoser.Rifle);
        a.SetInteger(HumanoidPoser.UpperState, 1);
        // Half a second lets both layers reach their poses, so that the samples below contain no
        // blending from the start pose.
        t.Step(32);
        Assert.Equal("Walk", a.GetLayerState(0).currentPose!.name);
        Assert.Equal("AimRifle", a.GetLayerState(1).currentPose!.name);

        // The hand is measured against the upper chest, so sway of the body during the walk does
        // not count as drift of the arms.
        Transform chest = a.GetBoneTransform(B.UpperChest)!;
        var feet = new List<float>();
        var hands = new List<Vector3>();
        // One second covers about one cycle at this speed, enough to catch both the foremost and
        // the rearmost foot position.
        for (int i = 0; i < 64; i++)
        {
            t.Step();
            feet.Add(Local(root, a, B.LeftFoot).Z);
            hands.Add(chest.InverseTransformPoint(a.GetBoneTransform(B.RightHand)!.position));
        }
        Assert.True(feet.Max() - feet.Min() > 0.4f, "the feet should stride");
        // Largest distance from the first sample, not the length of the path.
        float drift = hands.Max(h => Vector3.Distance(h, hands[0]));
        Assert.True(drift < 0.01f, $"the hand drifted {drift:0.000} m against the chest");
        // Raised: the right hand is in front of the body at chest height.
        Vector3 hand = Local(root, a, B.RightHand);
        Assert.True(hand.Z > 0.15f && hand.Y > 1.2f, $"hand at {hand}");

        // Unarmed, the same walk swings the arms.
        a.SetInteger(HumanoidPoser.ShootType, HumanoidPoser.Unarmed);
        t.Step(32);
        var swing = new List<float>();
        for (int i = 0; i < 64; i++)
        {
            t.Step();
            swing.Add(Local(root, a, B.RightHand).Z);
        }
        Assert.True(swing.Max() - swing.Min() > 0.15f, "unarmed arms should swing");
    }

    /// <summary>
    /// A row gives the BodyState value, the pose expected on layer 0 and the range of the hip
    /// height in metres. The ranges do not overlap, so a figure left at another state's height
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(0, "Idle", 0.9f, 1.0f)]
    [InlineData(1, "Crouch", 0.4f, 0.62f)]
    [InlineData(2, "Prone", 0.05f, 0.3f)]
    public void Body_states_lower_the_hips(int state, string pose, float low, float high)
    {
        using var t = new GameTestWorld(Frame);
        var (root, a, _) = Person();
        a.SetInteger(HumanoidPoser.BodyState, state);
        t.Step(64);
        Assert.Equal(pose, a.GetLayerState(0).currentPose!.name);
        Assert.InRange(Local(root, a, B.Hips).Y, low, high);
        // Low hips alone could also be a deep squat; the height of the head over the hips tells a
        // lying body from an upright one.
        float headOverHips = Local(root, a, B.Head).Y - Local(root, a, B.Hips).Y;
        if (state == 2) Assert.True(headOverHips < 0.35f, $"a prone body lies flat ({headOverHips:0.00})");
        else Assert.True(headOverHips > 0.4f);
        // Every foot stays out of the ground, and nothing leans sideways.
        Assert.True(Local(root, a, B.LeftFoot).Y > -0.02f);
        Assert.True(MathF.Abs(Local(root, a, B.Head).X) < 0.03f, $"head at {Local(root, a, B.Head)}");
    }

    [Fact]
    public void A_shot_plays_once_over_the_aim_and_a_punch_lands_as_the_own_attack()
    {
        using var t = new GameTestWorld(Frame);
        var (_, a, log) = Person();
        a.SetInteger(HumanoidPoser.ShootType, HumanoidPoser.Pistol);
        a.SetInteger(HumanoidPoser.UpperState, 1);
        t.Step(16);
        a.SetTrigger(HumanoidPoser.Shoot);
        t.Step();
        Assert.Equal("ShootPistol", a.GetLayerState(1).currentPose!.name);
        // 40 steps are 0.625 s. The shot has to be over by then and give way to the aim without
        // any new parameter.
        t.Step(40);
        Assert.Equal("AimPistol", a.GetLayerState(1).currentPose!.name);

        a.SetInteger(HumanoidPoser.ShootType, HumanoidPoser.Unarmed);
        a.SetInteger(HumanoidPoser.UpperState, 0);
        t.Step(16);
        // Unarmed and at upper state 0, layer 1 has no pose at all, which leaves the arms to layer
        // 0.
        Assert.Null(a.GetLayerState(1).currentPose);
        a.SetTrigger(HumanoidPoser.Shoot);
        t.Step(64);
        // The log has run since the start, so this also demands that the pistol shot raised no
        // DoDamage; only the punch may.
        Assert.Single(log.events, e => e.name == "DoDamage");
        Assert.Null(a.GetLayerState(1).currentPose);
    }

    [Fact]
    public void The_motor_s_jump_and_landing_switch_the_air_poses()
    {
        using var t = new GameTestWorld(Frame);
        var (root, a, _) = Person();
        t.Step();
        // No motor is attached, so the test sends the motor's messages itself and moves the root
        // by hand.
        root.SendMessage("OnJump");
        for (int i = 0; i < 8; i++)
        {
            // 4 m/s over one frame is 0.0625 m; the eight frames rise half a metre.
            root.transform.position += new Vector3(0, 4f * Frame, 0);
            t.Step();
        }
        Assert.Equal("Jump", a.GetLayerState(0).currentPose!.name);
        for (int i = 0; i < 16; i++)
        {
            // No message announces the fall, so the switch from Jump to Fall has to come without
            // one while the root sinks.
            root.transform.position -= new Vector3(0, 4f * Frame, 0);
            t.Step();
        }
        Assert.Equal("Fall", a.GetLayerState(0).currentPose!.name);
        root.SendMessage("OnLand");
        t.Step();
        Assert.Equal("Idle", a.GetLayerState(0).currentPose!.name);
    }

    [Fact]
    public void Walking_backwards_runs_the_cycle_backwards_and_a_sidestep_turns_the_hips()
    {
        using var t = new GameTestWorld(Frame);
        var (root, a, _) = Person();
        a.SetInteger(HumanoidPoser.LowerState, 1);
        // Moves the root before each step, so that the step sees the displacement. No speed or
        // angle is set as a parameter here.
        void Move(Vector3 velocity, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                root.transform.position += velocity * Frame;
                t.Step();
            }
        }
        Move(new Vector3(0, 0, -1.5f), 32);
        // Fetched once and read again after later steps, so the test relies on this object showing
        // the layer's current state.
        AnimatorLayerState legs = a.GetLayerState(0);
        Assert.Equal("Walk", legs.currentPose!.name);
        float before = legs.currentTime;
        // Only an eighth of a second, in which the pose time must have gone down.
        Move(new Vector3(0, 0, -1.5f), 8);
        Assert.True(legs.currentTime < before);

        Move(new Vector3(1.5f, 0, 0), 64);
        // A step along +X is a quarter turn from the facing direction +Z, hence an angle around
        // 90.
        Assert.InRange(a.GetFloat(HumanoidPoser.MoveAngle), 80f, 100f);
        Assert.True(legs.currentTime > before);
        // The hips turn toward the step; the chest keeps facing forward.
        Vector3 hipsForward = a.GetBoneTransform(B.Hips)!.forward;
        Assert.True(hipsForward.X > 0.5f, $"hips face {hipsForward}");
        // Read from the neck bone, as the upper chest itself stands turned by 90° about Z. A Z
        // above 0.9 keeps it within about 26° of straight ahead.
        Vector3 chestForward = a.GetBoneTransform(B.Neck)!.forward;
        Assert.True(chestForward.Z > 0.9f, $"chest faces {chestForward}");
    }
}
