/*
 * Turns the animator's parameters into bone rotations in two steps: each layer's selector picks a
 * clip, and that clip's function then fills a PoseBuffer from the phase or time. Both selectors
 * work from Speed and the stance, and the pose functions take their leg turn from Direction, so
 * the two layers agree on how the body is moving. Rotations reach the buffer only through Put,
 * which converts body-frame angles to the bone's own frame; limbs with a target go through LimbIK
 * first. Nothing mutable is kept here: what must last between evaluations is read from the
 * animator and the layer state. The static fields build on one another from top to bottom, frames
 * and grips first, then clips, sets and the controller, so their order matters.
 */
namespace Lastdrop.Game;

using B = HumanBodyBones;

/// <summary>
/// The humanoid's procedural poses and the two-layer controller that picks them. Angles are
/// degrees in the body's frame: +pitch swings a hanging limb back and leans an upright one
/// forward, +yaw turns right, +roll tilts toward the left. A base layer moves the whole body
/// (stance, gait, air); an upper layer over the chest, head and arms aims and shoots, so legs
/// can walk while the arms hold a weapon steady.
/// </summary>
internal static class HumanoidPoses
{
    const float Tau = MathF.PI * 2f;

    /// <summary>Walking speed assumed when only "LowerState" says the legs move.</summary>
    public const float WalkSpeed = 1.6f;
    /// <summary>
    /// Shared by Rate, Hold and ChooseBase, so a cycle stands still at the same speed at which the
    /// selector leaves the moving poses. Changing it in one place only would show a walk pose
    /// frozen in mid-stride.
    /// </summary>
    const float MoveThreshold = 0.15f;
    /// <summary>
    /// Two limits keep the gait from flickering near one speed: a walk becomes a run above 2.5, and
    /// a run lasts until the speed is down to 2.1. At 2.3 the body stays in whichever of the two it
    /// already shows.
    /// </summary>
    const float RunFrom = 2.5f, RunUntil = 2.1f;

    // The chest's frame turns its Z axis to the body's left, so a turn of the upper chest about
    // its local Z pitches the shoulders; the upper chest rests a quarter turn about that axis.
    public static readonly Quaternion ChestFrame = Quaternion.AngleAxis(-90f, Vector3.UnitY);
    public static readonly Quaternion UpperChestRest = Quaternion.AngleAxis(90f, Vector3.UnitZ);
    /// <summary>
    /// Parent frame times child rotation gives the upper chest's rest orientation in the body.
    /// Static fields initialise in textual order, so this must stay below the two it multiplies.
    /// </summary>
    public static readonly Quaternion UpperChestFrame = ChestFrame * UpperChestRest;

    /// <summary>Rest orientation of a bone relative to the body (identity but for the chest pair).</summary>
    public static Quaternion BodyFrame(B bone) => bone switch
    {
        B.Chest => ChestFrame,
        B.UpperChest => UpperChestFrame,
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Hips, spine and legs are left out and stay with the base layer. Hold therefore has to allow
    /// for a hip and spine turn that it does not write itself.
    /// </summary>
    public static readonly B[] UpperBodyMask =
    [
        B.Chest, B.UpperChest, B.Neck, B.Head,
        B.LeftUpperArm, B.LeftLowerArm, B.LeftHand, B.RightUpperArm, B.RightLowerArm, B.RightHand,
    ];

    /// <summary>A turn given in the body's frame, as the bone's offset from its rest rotation.</summary>
    public static Quaternion InBoneFrame(B bone, Quaternion body)
    {
        // Conjugating by the rest frame expresses the same physical turn in the bone's local axes,
        // so a pitch stays a pitch although the chest's axes point elsewhere. Where the frame is
        // identity, the turn comes back unchanged.
        Quaternion g = BodyFrame(bone);
        return Quaternion.Inverse(g) * body * g;
    }

    static void Put(PoseBuffer p, B bone, Quaternion body) => p.SetRotation(bone, InBoneFrame(bone, body));

    static void Put(PoseBuffer p, B bone, float pitch, float yaw = 0f, float roll = 0f) => Put(p, bone, Quaternion.Euler(pitch, yaw, roll));

    /// <summary>The rig's size against the standard build, from its hip height.</summary>
    static float Scale(Animator a)
    {
        // A hip height of 0.1 or less counts as no usable rig and gives 1. That also keeps Rate
        // from dividing by a zero or negative scale.
        float hip = a.GetRestPosition((int)B.Hips).Y;
        return hip > 0.1f ? hip / HumanoidLook.StandardHipHeight : 1f;
    }

    /// <summary>Ground speed the legs should show: the character's move magnitude, or the measured one while "LowerState" says it moves.</summary>
    public static float Speed(Animator a)
    {
        // A negative magnitude counts as standing still.
        float s = MathF.Max(0f, a.GetFloat(HumanoidPoser.Velocity));
        // The measured speed counts only while LowerState is 1, and then never below WalkSpeed.
        // With Velocity 0 and MoveSpeed 0.4 the result is 1.6; with MoveSpeed 3 it is 3.
        if (a.GetInteger(HumanoidPoser.LowerState) == 1) s = MathF.Max(s, MathF.Max(a.GetFloat(HumanoidPoser.MoveSpeed), WalkSpeed));
        return s;
    }

    /// <summary>How far the legs turn from the facing toward the motion, and whether the cycle runs backwards.</summary>
    static (float yaw, float sign) Direction(Animator a)
    {
        float angle = a.GetFloat(HumanoidPoser.MoveAngle);
        // Past 100° the legs step backwards, turned only by the deviation from straight back. An
        // angle of 150° gives yaw −30 with the cycle reversed, where a forward step would need a
        // twist of 150. A pure sidestep of 90° still counts as forward and is held to 60.
        if (MathF.Abs(angle) > 100f) return (Math.Clamp(Mathf.DeltaAngle(180f, angle), -55f, 55f), -1f);
        return (Math.Clamp(angle, -60f, 60f), 1f);
    }

    static float Rate(Animator a, float stride)
    {
        float speed = Speed(a);
        if (speed < MoveThreshold) return 0f;
        // Speed over stride length gives cycles per second, negative when stepping back, and a
        // larger rig covers the ground in fewer cycles. The clamp keeps the cycle between 0.4 and
        // 2.4, so outside that range the feet no longer match the ground exactly.
        return Direction(a).sign * Math.Clamp(speed / (stride * Scale(a)), 0.4f, 2.4f);
    }

    // ---- base layer ----

    static void Idle(in PoseContext c, PoseBuffer p)
    {
        float t = c.phase * Tau;
        float breathe = MathF.Sin(t);
        // Half the breathing rate: over a phase of 0 to 1 this sine runs 0, 1, 0, so the sway and
        // the head turn meet themselves where the clip loops.
        Put(p, B.Hips, 0, 0, 1.2f * MathF.Sin(t * 0.5f));
        Put(p, B.Spine, 0.5f * breathe);
        Put(p, B.Chest, -1.5f * breathe);
        Put(p, B.Neck, 1f);
        Put(p, B.Head, 2f, 6f * MathF.Sin(t * 0.5f));
        // For a hanging limb a negative roll swings the lower end to the left, so −7 moves the
        // left arm away from the body and +7 does the same for the right.
        Put(p, B.LeftUpperArm, 3f, 0, -7f + 0.6f * breathe);
        Put(p, B.RightUpperArm, 3f, 0, 7f - 0.6f * breathe);
        Put(p, B.LeftLowerArm, -12f);
        Put(p, B.RightLowerArm, -12f);
        Put(p, B.LeftUpperLeg, 0, -4f, -3f);
        Put(p, B.RightUpperLeg, 0, 6f, 3f);
        Put(p, B.LeftLowerLeg, 2f);
        Put(p, B.RightLowerLeg, 2f);
        // The feet undo the yaw and roll of their thighs, so the legs stand apart while the soles
        // stay flat and point ahead. Change a thigh's angles and its foot's together.
        Put(p, B.LeftFoot, 0, 4f, 3f);
        Put(p, B.RightFoot, 0, -6f, -3f);
    }

    static void Walk(in PoseContext c, PoseBuffer p)
    {
        Animator a = c.animator;
        float k = Scale(a), s = MathF.Sin(c.phase * Tau);
        // Stride size grows with speed, from 0.7 at 0.4 or slower to 1.15 at 2.2 or faster; at the
        // assumed walking speed of 1.6 it is exactly 1.
        float amp = Math.Clamp(0.6f + 0.25f * Speed(a), 0.7f, 1.15f);
        float yaw = Direction(a).yaw;
        // The hips sink deepest when the legs are furthest apart, at phases 0.25 and 0.75, since
        // spread legs reach less far down. The absolute value makes that twice per cycle.
        p.rootOffset = new Vector3(0, -0.045f * k * amp * MathF.Abs(s), 0);
        // The hips turn toward the motion, and spine and chest take back 0.4 and 0.6 of it, so the
        // shoulders keep facing ahead: a yaw of 60 is answered by −24 and −36. The shares must go
        // on adding up to 1.
        Put(p, B.Hips, 0, yaw + 6f * amp * s, 2f * s);
        Put(p, B.Spine, 3f, -0.4f * yaw - 3f * s);
        Put(p, B.Chest, 1f, -0.6f * yaw - 4f * amp * s);
        Put(p, B.Head, -2f, 1.5f * s);
        // The knee folds most early in the swing, just after the toe leaves the ground.
        float early = MathF.Cos((c.phase + 0.08f) * Tau);
        // The left thigh comes forward from phase 0.75 to 0.25 and its knee peaks near 0.92; the
        // right leg does the same half a cycle later. At amp 1 a knee goes from 5 to 43.
        Legs(p, -24f * amp * s + 2f, 24f * amp * s + 2f, 5f + 38f * amp * MathF.Max(0f, early), 5f + 38f * amp * MathF.Max(0f, -early));
        // Each arm swings against the leg on its own side, and its elbow closes further while the
        // arm is in front.
        Put(p, B.LeftUpperArm, 17f * amp * s, 0, -6f);
        Put(p, B.RightUpperArm, -17f * amp * s, 0, 6f);
        Put(p, B.LeftLowerArm, -14f - 14f * MathF.Max(0f, -s));
        Put(p, B.RightLowerArm, -14f - 14f * MathF.Max(0f, s));
    }

    /// <summary>Thighs and knees as given, feet held near level.</summary>
    static void Legs(PoseBuffer p, float thighL, float thighR, float kneeL, float kneeR, float footLift = 0.7f)
    {
        Put(p, B.LeftUpperLeg, thighL);
        Put(p, B.RightUpperLeg, thighR);
        Put(p, B.LeftLowerLeg, kneeL);
        Put(p, B.RightLowerLeg, kneeR);
        // Thigh plus knee is the shin's pitch from the hips, and the foot turns back by a share of
        // it. With −22 and 5 the shin is at −17 and the foot turns 11.9, which leaves it at −5.1;
        // a share of 1 would keep it parallel to the hips.
        Put(p, B.LeftFoot, -(thighL + kneeL) * footLift);
        Put(p, B.RightFoot, -(thighR + kneeR) * footLift);
    }

    static void Run(in PoseContext c, PoseBuffer p)
    {
        Animator a = c.animator;
        float k = Scale(a), s = MathF.Sin(c.phase * Tau), co = MathF.Cos(c.phase * Tau);
        // Goes from 0 at speed 2.5 to 1 at 5, and deepens the lean, swing and knee fold. A run
        // slowing toward 2.1 simply stays at 0.
        float sprint = Math.Clamp((Speed(a) - 2.5f) / 2.5f, 0f, 1f);
        float swing = 30f + 14f * sprint;
        float yaw = Direction(a).yaw;
        // Unlike the walk, the body is highest when the legs are spread, at −0.02, and lowest as
        // they pass each other, at −0.06, which reads as a leap from foot to foot.
        p.rootOffset = new Vector3(0, -0.06f * k + 0.04f * k * MathF.Abs(s), 0);
        Put(p, B.Hips, 0, yaw + 9f * s, 0);
        Put(p, B.Spine, 8f + 6f * sprint, -0.4f * yaw - 4f * s);
        Put(p, B.Chest, 4f, -0.6f * yaw - 6f * s);
        Put(p, B.Neck, -4f - 3f * sprint);
        Put(p, B.Head, -4f - 3f * sprint);
        // The cosine peaks at phase 0, when the left thigh is halfway through its forward swing,
        // so the heel is tucked up as the leg passes. The knee goes from 22 to 90, or to 115 at
        // full sprint.
        float kneeL = 22f + (68f + 25f * sprint) * MathF.Max(0f, co);
        float kneeR = 22f + (68f + 25f * sprint) * MathF.Max(0f, -co);
        Legs(p, -14f - swing * s, -14f + swing * s, kneeL, kneeR, 0.5f);
        Put(p, B.LeftUpperArm, (28f + 12f * sprint) * s, 0, -8f);
        Put(p, B.RightUpperArm, -(28f + 12f * sprint) * s, 0, 8f);
        Put(p, B.LeftLowerArm, -80f - 10f * s);
        Put(p, B.RightLowerArm, -80f + 10f * s);
    }

    /// <summary>Squatting: thigh pitch −75, knee 112, so the hips drop to half height and the feet sit under the character.</summary>
    static void CrouchBase(PoseBuffer p, float k, float swing, float bend)
    {
        p.rootOffset = new Vector3(0, -0.44f * k + bend * 0.01f * k, -0.16f * k);
        Put(p, B.Hips, 4f);
        // Hips, spine and chest lean 38 forward in all; neck and head take back 32, which leaves
        // the face only 6 below level.
        Put(p, B.Spine, 22f);
        Put(p, B.Chest, 12f);
        Put(p, B.Neck, -18f);
        Put(p, B.Head, -14f);
        // The thigh hangs from hips pitched 4, so −79 here is −75 in the body. With no swing or
        // bend, −79, 112 and −33 add up to zero and the sole keeps the hips' pitch; swing cancels
        // within each leg, while half of the bend remains.
        Put(p, B.LeftUpperLeg, -79f - swing, -8f, -5f);
        Put(p, B.RightUpperLeg, -79f + swing, 8f, 5f);
        Put(p, B.LeftLowerLeg, 112f - bend);
        Put(p, B.RightLowerLeg, 112f + bend);
        Put(p, B.LeftFoot, -33f + swing + bend * 0.5f);
        Put(p, B.RightFoot, -33f - swing - bend * 0.5f);
        Put(p, B.LeftUpperArm, -28f, 0, -12f);
        Put(p, B.RightUpperArm, -28f, 0, 12f);
        Put(p, B.LeftLowerArm, -42f);
        Put(p, B.RightLowerArm, -42f);
    }

    static void Crouch(in PoseContext c, PoseBuffer p)
    {
        CrouchBase(p, Scale(c.animator), 0f, 0f);
        // A later Put for a bone has to carry its whole angle, so the base 12 is repeated here
        // with the breathing added.
        Put(p, B.Chest, 12f - 1.5f * MathF.Sin(c.phase * Tau));
    }

    static void CrouchWalk(in PoseContext c, PoseBuffer p)
    {
        float s = MathF.Sin(c.phase * Tau), co = MathF.Cos(c.phase * Tau);
        CrouchBase(p, Scale(c.animator), 16f * s, 14f * co);
        float yaw = Direction(c.animator).yaw;
        // Hips, spine, chest and upper arms are written again with CrouchBase's pitch and roll
        // plus the turn and sway. If a base angle changes, the matching one here must follow, or
        // the body will jump between the two crouches.
        Put(p, B.Hips, 4f, yaw + 5f * s);
        Put(p, B.Spine, 22f, -0.4f * yaw - 3f * s);
        Put(p, B.Chest, 12f, -0.6f * yaw - 2f * s);
        Put(p, B.LeftUpperArm, -28f + 10f * s, 0, -12f);
        Put(p, B.RightUpperArm, -28f - 10f * s, 0, 12f);
    }

    /// <summary>Lying face down on the elbows, head up; <paramref name="reach"/> −1..1 pulls one knee up along the ground and reaches the opposite arm.</summary>
    static void ProneBase(PoseBuffer p, Animator a, float k, float reach)
    {
        // Lowers the hips by their standard height less 0.14, so they end up 0.14 above the ground
        // at scale 1, and slides the body back so that it does not lie wholly ahead of the
        // character's position.
        p.rootOffset = new Vector3(0, -(HumanoidLook.StandardHipHeight - 0.14f) * k, -0.35f * k);
        // The body tips 86 forward, spine and chest bring that down to 64, and neck and head to 4,
        // so the face looks ahead along the ground.
        Put(p, B.Hips, 86f);
        Put(p, B.Spine, -10f);
        Put(p, B.Chest, -12f);
        Put(p, B.Neck, -32f);
        Put(p, B.Head, -28f);
        // Legs in the hips' frame, which lies face down: +y toward the head, +z into the ground.
        float upL = MathF.Max(0f, reach), upR = MathF.Max(0f, -reach);
        // At reach 1 the left foot moves from (−0.12, −0.84) to (−0.34, −0.42), so the knee folds
        // outward along the ground; at −1 the right one does. At 0 both legs lie straight, which
        // is what Prone uses.
        ReachLeg(p, a, true, new Vector3(-0.12f - 0.22f * upL, -0.84f + 0.42f * upL, 0.05f) * k, new Vector3(-1f, 0.6f, -0.2f));
        ReachLeg(p, a, false, new Vector3(0.12f + 0.22f * upR, -0.84f + 0.42f * upR, 0.05f) * k, new Vector3(1f, 0.6f, -0.2f));
        Put(p, B.LeftFoot, 30f);
        Put(p, B.RightFoot, 30f);
        // The arm takes the other side's amount, so it stretches from −72 to −90 as the opposite
        // knee comes up.
        Put(p, B.LeftUpperArm, -72f - 18f * upR, 0, -22f);
        Put(p, B.RightUpperArm, -72f - 18f * upL, 0, 22f);
        Put(p, B.LeftLowerArm, -78f, 25f);
        Put(p, B.RightLowerArm, -78f, -25f);
    }

    /// <summary>Puts a foot at <paramref name="offset"/> from its hip (hips frame), the knee toward <paramref name="pole"/>.</summary>
    static void ReachLeg(PoseBuffer p, Animator a, bool left, Vector3 offset, Vector3 pole)
    {
        var (upper, lower, foot) = left ? (B.LeftUpperLeg, B.LeftLowerLeg, B.LeftFoot) : (B.RightUpperLeg, B.RightLowerLeg, B.RightFoot);
        Vector3 hip = a.GetRestPosition((int)upper);
        // Rest positions are relative to the parent bone, so the length of the knee's is the thigh
        // and that of the foot's is the shin. If either is near zero there is nothing to solve,
        // and the leg gets no rotation from here.
        float la = a.GetRestPosition((int)lower).Length(), lb = a.GetRestPosition((int)foot).Length();
        if (la < 1e-3f || lb < 1e-3f) return;
        var (u, l) = LimbIK.Solve(hip, hip + offset, pole, la, lb);
        Put(p, upper, u);
        Put(p, lower, l);
    }

    static void Prone(in PoseContext c, PoseBuffer p) => ProneBase(p, c.animator, Scale(c.animator), 0f);

    static void Crawl(in PoseContext c, PoseBuffer p)
    {
        float s = MathF.Sin(c.phase * Tau);
        ProneBase(p, c.animator, Scale(c.animator), s);
        // Replaces the hips set by ProneBase, with the same pitch, to add a roll from side to side
        // with each pull.
        Put(p, B.Hips, 86f, 0, 4f * s);
    }

    static void Jump(in PoseContext c, PoseBuffer p)
    {
        // The phase is not used: the pose is held for as long as the jump lasts, and the visible
        // movement comes from the fades into and out of it.
        Put(p, B.Spine, 6f);
        Put(p, B.Head, -4f);
        Legs(p, -48f, -30f, 80f, 60f, 0.4f);
        Put(p, B.LeftUpperArm, -35f, 0, -28f);
        Put(p, B.RightUpperArm, -25f, 0, 28f);
        Put(p, B.LeftLowerArm, -40f);
        Put(p, B.RightLowerArm, -40f);
    }

    static void Fall(in PoseContext c, PoseBuffer p)
    {
        float s = MathF.Sin(c.phase * Tau);
        Put(p, B.Spine, -4f);
        Put(p, B.Head, -6f);
        // The legs paddle 8 degrees against each other, so a long fall does not look frozen.
        Legs(p, -22f - 8f * s, -12f + 8f * s, 30f, 22f, 0.4f);
        Put(p, B.LeftUpperArm, -20f + 6f * s, 0, -62f);
        Put(p, B.RightUpperArm, -20f - 6f * s, 0, 62f);
        Put(p, B.LeftLowerArm, -25f);
        Put(p, B.RightLowerArm, -25f);
    }

    // ---- upper layer ----

    /// <summary>Where the hands go, in the upper chest's body frame (origin at the upper chest joint, standard-build metres).</summary>
    readonly record struct Grip(Vector3 right, Vector3 left, Vector3 rightPole, Vector3 leftPole, float headPitch = 0f, float headRoll = 0f);

    /// <summary>
    /// Arm positions are stored in the upper chest's turned axes. This brings them into body axes,
    /// still measured from the upper chest joint, so they can be compared with grip targets.
    /// </summary>
    static Vector3 RestIn(Animator a, B bone) => UpperChestFrame * a.GetRestPosition((int)bone);

    static void Reach(PoseBuffer p, Animator a, bool left, Vector3 target, Vector3 pole)
    {
        var (upper, lower, hand) = left ? (B.LeftUpperArm, B.LeftLowerArm, B.LeftHand) : (B.RightUpperArm, B.RightLowerArm, B.RightHand);
        // Shoulder and target must be in the same frame, and the solved turns can go straight to
        // Put because the arm bones' rest frames are identity. The hand gets no rotation here.
        Vector3 shoulder = RestIn(a, upper);
        float la = a.GetRestPosition((int)lower).Length(), lb = a.GetRestPosition((int)hand).Length();
        if (la < 1e-3f || lb < 1e-3f) return;
        var (u, l) = LimbIK.Solve(shoulder, target, pole, la, lb);
        Put(p, upper, u);
        Put(p, lower, l);
    }

    /// <summary>Holds a grip (scaled to the rig, targets relative to the shoulders' midpoint), shifted by a recoil.</summary>
    static void Hold(in PoseContext c, PoseBuffer p, Grip g, bool prone, Vector3 kick, float chestKick)
    {
        Animator a = c.animator;
        float k = Scale(a);
        Vector3 mid = (RestIn(a, B.LeftUpperArm) + RestIn(a, B.RightUpperArm)) * 0.5f;
        // How much further out the right shoulder sits than on the standard build, negative on a
        // narrow one. At scale 1 with the shoulder at 0.245 it is 0.03, so a rifle hand at 0.14
        // moves to 0.17, while a pistol hand at 0.02 stays centred.
        Vector3 widen = new(RestIn(a, B.RightUpperArm).X - 0.215f * k, 0, 0);
        // Hands on the right of the body move with the right shoulder on a broad build.
        Vector3 Place(Vector3 v) => mid + v * k + (v.X > 0.05f ? widen : Vector3.Zero);
        if (prone)
        {
            // These bones belong to the upper mask, so the prone angles of ProneBase are repeated
            // here; without them the chest and head would return to standing angles on a lying
            // body.
            Put(p, B.Chest, -12f - chestKick);
            Put(p, B.Neck, -32f);
            Put(p, B.Head, -28f + g.headPitch, 0, g.headRoll);
        }
        else
        {
            // The base layer turns the hips by yaw and the spine by −0.4 of it; the chest must
            // supply the other −0.6 or the weapon would point off to the side. Standing poses do
            // not turn the hips, so the yaw is dropped below the threshold.
            float yaw = Speed(a) >= MoveThreshold ? Direction(a).yaw : 0f;
            Put(p, B.Chest, -chestKick, -0.6f * yaw);
            Put(p, B.Neck, 2f);
            Put(p, B.Head, g.headPitch, 0, g.headRoll);
        }
        // Both hands get the same shift, so the distance between them on the weapon does not
        // change during recoil.
        Reach(p, a, false, Place(g.right) + kick * k, g.rightPole);
        Reach(p, a, true, Place(g.left) + kick * k, g.leftPole);
    }

    // Standing grips: x right, y up, z forward from the shoulders' midpoint.
    static readonly Grip RifleAim = new(new(0.14f, -0.07f, 0.24f), new(0.09f, -0.06f, 0.5f), new(1f, -0.7f, 0f), new(-0.2f, -1f, 0.1f), 4f, -7f);
    static readonly Grip RifleLow = new(new(0.16f, -0.3f, 0.16f), new(0.04f, -0.36f, 0.4f), new(1f, -0.3f, -0.3f), new(-0.3f, -1f, 0f));
    static readonly Grip PistolAim = new(new(0.02f, -0.03f, 0.5f), new(-0.01f, -0.06f, 0.47f), new(0.6f, -1f, 0f), new(-0.6f, -1f, 0f), 2f);
    static readonly Grip PistolLow = new(new(0.05f, -0.38f, 0.3f), new(0.0f, -0.4f, 0.27f), new(0.6f, -1f, -0.2f), new(-0.6f, -1f, -0.2f), 6f);
    static readonly Grip Guard = new(new(0.13f, -0.16f, 0.22f), new(-0.13f, -0.13f, 0.24f), new(1f, -1f, -0.3f), new(-1f, -1f, -0.3f), 3f);
    /// <summary>
    /// Everything for the left hand equals Guard, so only the right arm moves when the two are
    /// blended.
    /// </summary>
    static readonly Grip Jab = new(new(0.05f, -0.03f, 0.58f), new(-0.13f, -0.13f, 0.24f), new(1f, -0.5f, 0f), new(-1f, -1f, -0.3f), 3f);
    static readonly Grip MeleeHold = new(new(0.26f, -0.5f, 0.14f), new(-0.24f, -0.52f, 0.04f), new(1f, 0f, -1f), new(-1f, 0f, -1f));
    static readonly Grip MeleeRaise = new(new(0.24f, 0.12f, -0.02f), new(-0.2f, -0.4f, 0.12f), new(1f, -0.6f, -0.3f), new(-1f, 0f, -1f));
    static readonly Grip MeleeStrike = new(new(0.04f, -0.3f, 0.5f), new(-0.2f, -0.42f, 0.14f), new(1f, -1f, 0f), new(-1f, 0f, -1f), 8f);
    // Prone grips: the body lies face down, so +y is forward along the ground and +z is down.
    static readonly Grip ProneRifle = new(new(0.14f, 0.24f, 0.15f), new(0.07f, 0.48f, 0.19f), new(0.6f, 0f, 1f), new(-0.4f, 0f, 1f), 0f, -6f);
    static readonly Grip PronePistol = new(new(0.02f, 0.44f, 0.17f), new(-0.02f, 0.41f, 0.19f), new(0.6f, 0f, 1f), new(-0.6f, 0f, 1f));

    /// <summary>
    /// Elbow poles and head angles are blended along with the hands, so the elbows do not flip
    /// between grips. The callers pass an eased value from 0 to 1.
    /// </summary>
    static Grip Lerp(Grip a, Grip b, float t) => new(
        Vector3.Lerp(a.right, b.right, t), Vector3.Lerp(a.left, b.left, t),
        Vector3.Lerp(a.rightPole, b.rightPole, t), Vector3.Lerp(a.leftPole, b.leftPole, t),
        Mathf.LerpUnclamped(a.headPitch, b.headPitch, t), Mathf.LerpUnclamped(a.headRoll, b.headRoll, t));

    /// <summary>Rises in 30 ms, decays over about 0.1 s.</summary>
    static float Kick(float time) => time < 0.03f ? time / 0.03f : MathF.Exp(-(time - 0.03f) / 0.07f);

    /// <summary>
    /// The grip never changes with the phase, but the function still runs for each evaluation, so
    /// the chest keeps following the current leg direction.
    /// </summary>
    static PoseClip HoldPose(string name, Grip g, bool prone) =>
        new(name, 2f, true, (in PoseContext c, PoseBuffer p) => Hold(in c, p, g, prone, Vector3.Zero, 0f));

    static PoseClip ShotPose(string name, Grip g, bool prone, float length, Vector3 kick, float chestKick) =>
        new(name, length, false, (in PoseContext c, PoseBuffer p) =>
        {
            // Uses seconds and not the phase, so recoil has the same speed whatever the clip's
            // length: 1 at 0.03 s and about 0.37 at 0.1 s. By the end of the 0.22 s rifle clip
            // some 7 percent is left for the fade to absorb.
            float r = Kick(c.time);
            Hold(in c, p, g, prone, kick * r, chestKick * r);
        });

    // ---- the controller ----

    public static readonly PoseClip IdlePose = new("Idle", 4f, true, Idle);
    /// <summary>
    /// The three upright gaits share the "gait" group and plant the left foot at 0.25 and the right
    /// at 0.75, where the sine puts that thigh furthest forward. Shifting a pose's phase means
    /// shifting its events. At 1.6 the stride is 1.456, about 1.1 cycles per second at scale 1.
    /// </summary>
    public static readonly PoseClip WalkPose = new PoseClip("Walk", 1f, true, Walk) { syncGroup = "gait", rate = a => Rate(a, 1.4f * (0.8f + 0.15f * Speed(a))) }
        .AddEvent(0.25f, "FootStep", "Left").AddEvent(0.75f, "FootStep", "Right");
    /// <summary>
    /// The stride lengthens with speed, so the cadence rises slowly: at 5 it is 2.3, about 2.2
    /// cycles per second. At scale 1 the upper clamp of Rate takes over from about 7.2.
    /// </summary>
    public static readonly PoseClip RunPose = new PoseClip("Run", 1f, true, Run) { syncGroup = "gait", rate = a => Rate(a, 0.7f + 0.32f * Speed(a)) }
        .AddEvent(0.25f, "FootStep", "Left").AddEvent(0.75f, "FootStep", "Right");
    public static readonly PoseClip CrouchPose = new("Crouch", 3f, true, Crouch);
    public static readonly PoseClip CrouchWalkPose = new PoseClip("CrouchWalk", 1f, true, CrouchWalk) { syncGroup = "gait", rate = a => Rate(a, 1.0f) }
        .AddEvent(0.25f, "FootStep", "Left").AddEvent(0.75f, "FootStep", "Right");
    public static readonly PoseClip PronePose = new("Prone", 4f, true, Prone);
    /// <summary>
    /// Stays out of the gait group and sends no footsteps.
    /// </summary>
    public static readonly PoseClip CrawlPose = new("Crawl", 1f, true, Crawl) { rate = a => Rate(a, 0.7f) };
    public static readonly PoseClip JumpPose = new("Jump", 1f, true, Jump);
    public static readonly PoseClip FallPose = new("Fall", 1.2f, true, Fall);

    /// <summary>
    /// HoldPose takes the grip's value while the class initialises, so the grips must stay declared
    /// above these clips; otherwise a clip would keep a grip of zeros.
    /// </summary>
    public static readonly PoseClip AimRiflePose = HoldPose("AimRifle", RifleAim, false);
    public static readonly PoseClip LowRiflePose = HoldPose("LowRifle", RifleLow, false);
    public static readonly PoseClip AimPistolPose = HoldPose("AimPistol", PistolAim, false);
    public static readonly PoseClip LowPistolPose = HoldPose("LowPistol", PistolLow, false);
    public static readonly PoseClip MeleeHoldPose = HoldPose("MeleeHold", MeleeHold, false);
    public static readonly PoseClip ProneRiflePose = HoldPose("ProneRifle", ProneRifle, true);
    public static readonly PoseClip PronePistolPose = HoldPose("PronePistol", PronePistol, true);

    public static readonly PoseClip ShootRiflePose = ShotPose("ShootRifle", RifleAim, false, 0.22f, new(0, 0.01f, -0.05f), 3f);
    public static readonly PoseClip ShootPistolPose = ShotPose("ShootPistol", PistolAim, false, 0.3f, new(0, 0.05f, -0.04f), 2f);
    /// <summary>
    /// Prone axes differ: here −y pulls the weapon back along the ground and −z lifts it.
    /// </summary>
    public static readonly PoseClip ProneShootRiflePose = ShotPose("ProneShootRifle", ProneRifle, true, 0.22f, new(0, -0.04f, -0.01f), 1.5f);
    public static readonly PoseClip ProneShootPistolPose = ShotPose("ProneShootPistol", PronePistol, true, 0.3f, new(0, -0.03f, -0.04f), 1f);

    /// <summary>A jab from the guard; the character's own attack lands at full reach.</summary>
    public static readonly PoseClip PunchPose = new PoseClip("Punch", 0.4f, false, (in PoseContext c, PoseBuffer p) =>
    {
        float t = c.phase;
        // Full reach comes at phase 0.4, which is 0.16 s into the clip, and the return takes the
        // rest. The DoDamage event below sits at the same 0.4, so the two must be moved together.
        float reach = t < 0.4f ? Mathf.SmoothStep(0f, 1f, t / 0.4f) : Mathf.SmoothStep(1f, 0f, (t - 0.4f) / 0.6f);
        Hold(in c, p, Lerp(Guard, Jab, reach), false, Vector3.Zero, -4f * reach);
    }).AddEvent(0.4f, "DoDamage");

    /// <summary>An overhead swing of the held weapon.</summary>
    public static readonly PoseClip SwingPose = new("Swing", 0.55f, false, (in PoseContext c, PoseBuffer p) =>
    {
        float t = c.phase;
        // Raise until 0.35, strike until 0.55, return until 1: about 0.19, 0.11 and 0.25 s. Each
        // part starts from the grip where the last one ended, and eases in and out, so the hands
        // never jump.
        Grip g = t < 0.35f ? Lerp(MeleeHold, MeleeRaise, Mathf.SmoothStep(0f, 1f, t / 0.35f))
            : t < 0.55f ? Lerp(MeleeRaise, MeleeStrike, Mathf.SmoothStep(0f, 1f, (t - 0.35f) / 0.2f))
            : Lerp(MeleeStrike, MeleeHold, Mathf.SmoothStep(0f, 1f, (t - 0.55f) / 0.45f));
        Hold(in c, p, g, false, Vector3.Zero, t < 0.35f ? -6f * t / 0.35f : 8f * MathF.Max(0f, 1f - (t - 0.35f) / 0.65f));
    });

    /// <summary>
    /// ChooseUpper lets these play to their end. A new one-shot clip must be listed here, or the
    /// next evaluation replaces it with a hold.
    /// </summary>
    static readonly HashSet<IPose> shots = [ShootRiflePose, ShootPistolPose, ProneShootRiflePose, ProneShootPistolPose, PunchPose, SwingPose];
    static readonly HashSet<IPose> lying = [PronePose, CrawlPose];

    /// <summary>
    /// Reduces unknown types to Rifle, so 7 is handled like 2 and the switches in ChooseUpper need
    /// to tell only four kinds apart.
    /// </summary>
    static int WeaponKind(int shootType) => shootType switch
    {
        HumanoidPoser.Unarmed => HumanoidPoser.Unarmed,
        HumanoidPoser.Pistol => HumanoidPoser.Pistol,
        HumanoidPoser.Melee => HumanoidPoser.Melee,
        _ => HumanoidPoser.Rifle,
    };

    static IPose? ChooseBase(Animator a, AnimatorLayerState layer)
    {
        int stance = a.GetInteger(HumanoidPoser.BodyState);
        float speed = Speed(a);
        IPose pose;
        // Prone is tested before Grounded, so a lying body never shows a jump or fall; crouching
        // is tested after it, so a crouched one does. In the air, a vertical speed above 0.5 means
        // Jump and anything else Fall.
        if (stance == 2) pose = speed >= MoveThreshold ? CrawlPose : PronePose;
        else if (!a.GetBool(HumanoidPoser.Grounded)) pose = a.GetFloat(HumanoidPoser.VerticalSpeed) > 0.5f ? JumpPose : FallPose;
        else if (stance == 1) pose = speed >= MoveThreshold ? CrouchWalkPose : CrouchPose;
        else if (speed < MoveThreshold) pose = IdlePose;
        else pose = speed > (layer.currentPose == RunPose ? RunUntil : RunFrom) ? RunPose : WalkPose;
        // Lying down or getting up takes longer than a change of gait.
        if (pose != layer.currentPose && layer.currentPose is { } now && lying.Contains(pose) != lying.Contains(now)) layer.CrossFade(pose, 0.5f);
        // Changes that do not cross between lying and upright are left to the layer's own 0.25 s
        // fade.
        return pose;
    }

    static IPose? ChooseUpper(Animator a, AnimatorLayerState layer)
    {
        int kind = WeaponKind(a.GetInteger(HumanoidPoser.ShootType));
        bool prone = a.GetInteger(HumanoidPoser.BodyState) == 2;
        // The trigger is used up even when no shot follows, as for fists or melee while prone, so
        // the request is not carried over until the character gets up. Testing it before the
        // running shot lets rapid fire interrupt the last recoil.
        if (a.ConsumeTrigger(HumanoidPoser.Shoot))
        {
            IPose? shot = kind switch
            {
                HumanoidPoser.Unarmed => prone ? null : PunchPose,
                HumanoidPoser.Pistol => prone ? ProneShootPistolPose : ShootPistolPose,
                HumanoidPoser.Melee => prone ? null : SwingPose,
                _ => prone ? ProneShootRiflePose : ShootRiflePose,
            };
            if (shot is not null)
            {
                // Recoil peaks after 0.03 s, so the layer's usual 0.15 s fade would swallow most
                // of it.
                layer.CrossFade(shot, 0.05f);
                return shot;
            }
        }
        // A shot in progress is kept until it finishes, even if the weapon or stance changes
        // meanwhile.
        if (layer.currentPose is { } current && shots.Contains(current) && !layer.isFinished) return current;
        // Null gives the upper layer no pose, so fists and melee keep the base layer's prone arms.
        if (prone) return kind switch
        {
            HumanoidPoser.Pistol => PronePistolPose,
            HumanoidPoser.Rifle => ProneRiflePose,
            _ => null,
        };
        bool aiming = a.GetInteger(HumanoidPoser.UpperState) != 0;
        return kind switch
        {
            HumanoidPoser.Pistol => aiming ? AimPistolPose : LowPistolPose,
            HumanoidPoser.Rifle => aiming ? AimRiflePose : LowRiflePose,
            HumanoidPoser.Melee => MeleeHoldPose,
            _ => null,
        };
    }

    /// <summary>
    /// Stays last because it reads UpperBodyMask as it is built. Grounded starts as true, so a body
    /// that has had no ground message yet stands instead of falling.
    /// </summary>
    public static readonly AnimatorController Controller = new AnimatorController("Humanoid")
        .AddParameter(HumanoidPoser.BodyState, AnimatorControllerParameterType.Int)
        .AddParameter(HumanoidPoser.Velocity, AnimatorControllerParameterType.Float)
        .AddParameter(HumanoidPoser.Shoot, AnimatorControllerParameterType.Trigger)
        .AddParameter(HumanoidPoser.ShootType, AnimatorControllerParameterType.Int)
        .AddParameter(HumanoidPoser.UpperState, AnimatorControllerParameterType.Int)
        .AddParameter(HumanoidPoser.LowerState, AnimatorControllerParameterType.Int)
        .AddParameter(HumanoidPoser.Grounded, AnimatorControllerParameterType.Bool, defaultBool: true)
        .AddParameter(HumanoidPoser.VerticalSpeed, AnimatorControllerParameterType.Float)
        .AddParameter(HumanoidPoser.MoveSpeed, AnimatorControllerParameterType.Float)
        .AddParameter(HumanoidPoser.MoveAngle, AnimatorControllerParameterType.Float)
        .AddLayer(new AnimatorLayer("Base") { crossFade = 0.25f, ikPass = true, selector = ChooseBase })
        .AddLayer(new AnimatorLayer("UpperBody", 1f, UpperBodyMask) { crossFade = 0.15f, selector = ChooseUpper });
}
