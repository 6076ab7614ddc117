/*
 * Computes the animal's pose from a clip phase and decides which clip plays. Controller's one
 * layer asks Choose for a clip; Choose reads the parameters that the character and AnimalPoser set
 * on the Animator, and the chosen clip calls Idle, Walk, Run or Attack to write bone rotations and
 * a root offset into the pose buffer. Phases run from 0 to 1 over a clip, and the clip events are
 * placed at the phases where these formulas plant a paw or peak the lunge, so the two must be
 * changed together. The class keeps no state per animal: that lives in the Animator and its layer.
 */
namespace Lastdrop.Game;

using A = AnimalBones;

/// <summary>
/// The four-legged animal's poses: idle, a four-beat walk, a gallop and the lunging bite, whose
/// events ("Leap", "DoAttack", "AfterAttack") are the animal's attack hooks. Angles are degrees
/// in the body's frame; +pitch swings a leg back (a paw behind) and noses the head down.
/// </summary>
internal static class AnimalPoses
{
    const float Tau = MathF.PI * 2f;
    /// <summary>Walking speed assumed when only "StateAnimation" says the animal moves.</summary>
    public const float WalkSpeed = 1.4f;
    /// <summary>
    /// A gap between the two speeds stops flicker around a single limit: at 3.0 a galloping animal
    /// keeps galloping, while a walking one keeps walking until it passes 3.2.
    /// </summary>
    const float RunFrom = 3.2f, RunUntil = 2.7f;

    static void Put(PoseBuffer p, A bone, float pitch, float yaw = 0f, float roll = 0f) => p.SetRotation((int)bone, Quaternion.Euler(pitch, yaw, roll));

    /// <summary>
    /// Size factor taken from the Body bone's rest height: 1.24 / 0.62 gives 2. A height of 0.05 or
    /// less counts as size 1, which keeps Rate from dividing by almost nothing.
    /// </summary>
    static float Scale(Animator a)
    {
        float h = a.GetRestPosition((int)A.Body).Y;
        return h > 0.05f ? h / AnimalLook.StandardBodyHeight : 1f;
    }

    /// <summary>
    /// Zero unless the state is exactly 1. A moving animal gets at least the walking speed, so it
    /// steps at once while the measured speed is still settling.
    /// </summary>
    public static float Speed(Animator a)
    {
        if (a.GetInteger(AnimalPoser.StateAnimation) != 1) return 0f;
        return MathF.Max(a.GetFloat(AnimalPoser.MoveSpeed), WalkSpeed);
    }

    /// <summary>
    /// Strides per second for a one-second clip, with the stride grown to the animal's size.
    /// Walking at 1.4 with a stride of 1.1 gives about 1.27, and half that at size 2. The limits
    /// keep the legs from crawling or blurring; a standard gallop reaches the upper one at speed 6.
    /// </summary>
    static float Rate(Animator a, float stride) => Math.Clamp(Speed(a) / (stride * Scale(a)), 0.4f, 3f);

    /// <summary>Standing: hind legs angled like a dog's (thigh forward, hock back).</summary>
    static void Stand(PoseBuffer p)
    {
        Put(p, A.HindLeftUpper, -14f);
        Put(p, A.HindRightUpper, -14f);
        Put(p, A.HindLeftLower, 24f);
        Put(p, A.HindRightLower, 24f);
        Put(p, A.FrontLeftLower, -4f);
        Put(p, A.FrontRightLower, -4f);
    }

    /// <summary>One leg's swing at its own phase: forward at 0.25, planted through the back half, its lower part folding while it swings.</summary>
    static void Leg(PoseBuffer p, A upper, A lower, float phase, float swing, float fold, bool hind)
    {
        float s = MathF.Sin(phase * Tau), c = MathF.Cos(phase * Tau);
        // Positive only from phase 0.75 through 0 to 0.25, while the leg travels forward, and
        // largest at 0. From 0.25 to 0.75 it is zero, so the planted leg does not fold.
        float lift = MathF.Max(0f, c);
        if (hind)
        {
            // Swings around the standing angles of Stand. With swing 22 the thigh goes from -36 at
            // phase 0.25, fully forward, to 8 at 0.75, fully back.
            Put(p, upper, -14f - swing * s);
            Put(p, lower, 24f + fold * lift);
        }
        else
        {
            Put(p, upper, -swing * s);
            Put(p, lower, -4f + fold * lift);
        }
    }

    static void Idle(in PoseContext c, PoseBuffer p)
    {
        float t = c.phase * Tau;
        Stand(p);
        Put(p, A.Chest, 1.2f * MathF.Sin(t * 2f));
        Put(p, A.Neck, -4f);
        // The yaw uses half the cycle's angle, so it is zero at both ends of the loop: the head
        // turns to one side and back once per cycle, while it nods through a full wave.
        Put(p, A.Head, 4f + 3f * MathF.Sin(t), 12f * MathF.Sin(t * 0.5f));
        Put(p, A.Tail, 8f, 14f * MathF.Sin(t * 2f));
    }

    static void Walk(in PoseContext c, PoseBuffer p)
    {
        float k = Scale(c.animator), ph = c.phase;
        // Lateral sequence: left hind, left fore, right hind, right fore.
        Leg(p, A.HindLeftUpper, A.HindLeftLower, ph, 22f, 40f, true);
        // Subtracting from the phase delays a leg. It plants when its own phase is 0.25, so this
        // one lands at clip phase 0.5, the right hind at 0.75 and the right fore at 0, as the
        // walk's footstep events expect.
        Leg(p, A.FrontLeftUpper, A.FrontLeftLower, ph - 0.25f, 22f, 45f, false);
        Leg(p, A.HindRightUpper, A.HindRightLower, ph - 0.5f, 22f, 40f, true);
        Leg(p, A.FrontRightUpper, A.FrontRightLower, ph - 0.75f, 22f, 45f, false);
        float s2 = MathF.Sin(ph * 2f * Tau);
        // Offsets are distances and need the size factor; angles suit any size. The body bobs
        // twice per cycle.
        p.rootOffset = new Vector3(0, 0.012f * k * s2, 0);
        // Body and chest yaw by opposite amounts, so the spine sways from side to side with the
        // steps.
        Put(p, A.Body, 0, 4f * MathF.Sin(ph * Tau), 2f * MathF.Sin(ph * Tau));
        Put(p, A.Chest, 0, -4f * MathF.Sin(ph * Tau));
        Put(p, A.Neck, -2f * s2);
        Put(p, A.Head, 6f + 2f * s2);
        Put(p, A.Tail, 10f, 10f * MathF.Sin(ph * Tau));
    }

    static void Run(in PoseContext c, PoseBuffer p)
    {
        float k = Scale(c.animator), ph = c.phase, s = MathF.Sin(ph * Tau);
        // Rotary gallop: the hind pair lands together-ish, the fore pair half a stride later.
        Leg(p, A.HindLeftUpper, A.HindLeftLower, ph, 40f, 60f, true);
        Leg(p, A.HindRightUpper, A.HindRightLower, ph - 0.08f, 40f, 60f, true);
        Leg(p, A.FrontLeftUpper, A.FrontLeftLower, ph - 0.5f, 45f, 70f, false);
        Leg(p, A.FrontRightUpper, A.FrontRightLower, ph - 0.58f, 45f, 70f, false);
        // The spine gathers and stretches with the legs.
        p.rootOffset = new Vector3(0, 0.05f * k * MathF.Max(0f, MathF.Sin((ph - 0.1f) * Tau)), 0);
        // Body and chest pitch against each other: at phase 0.25, with the hind legs forward and
        // the forelegs back, the back rounds; at 0.75 it stretches.
        Put(p, A.Body, -8f * s);
        Put(p, A.Chest, 10f * s);
        Put(p, A.Neck, -8f - 4f * s);
        Put(p, A.Head, 14f);
        Put(p, A.Tail, -20f - 10f * s);
    }

    /// <summary>Gathers (to 0.3), lunges and bites (0.5), recovers.</summary>
    static void Attack(in PoseContext c, PoseBuffer p)
    {
        float k = Scale(c.animator), t = c.phase;
        // Rises to 1 at phase 0.3 and falls to 0 at 0.45. Beyond that the ratio exceeds 1, so this
        // relies on SmoothStep clamping it.
        float gather = t < 0.3f ? Mathf.SmoothStep(0f, 1f, t / 0.3f) : Mathf.SmoothStep(1f, 0f, (t - 0.3f) / 0.15f);
        // Starts where the gather peaks, reaches 1 at 0.5 as "DoAttack" fires, then eases back to
        // 0 at the end.
        float lunge = t < 0.3f ? 0f : t < 0.5f ? Mathf.SmoothStep(0f, 1f, (t - 0.3f) / 0.2f) : Mathf.SmoothStep(1f, 0f, (t - 0.5f) / 0.5f);
        Stand(p);
        // At size 1 the body sinks 0.1 and draws back 0.08 at phase 0.3, then is 0.06 up and 0.38
        // forward at 0.5.
        p.rootOffset = new Vector3(0, (-0.1f * gather + 0.06f * lunge) * k, (-0.08f * gather + 0.38f * lunge) * k);
        Put(p, A.Body, 6f * gather - 6f * lunge);
        Put(p, A.Chest, 8f * gather - 4f * lunge);
        Put(p, A.Neck, -10f * lunge + 12f * gather);
        Put(p, A.Head, 18f * gather - 20f * lunge);
        Put(p, A.FrontLeftUpper, -20f * gather - 45f * lunge);
        Put(p, A.FrontRightUpper, -14f * gather - 40f * lunge);
        Put(p, A.FrontLeftLower, 40f * gather + 20f * lunge);
        Put(p, A.FrontRightLower, 36f * gather + 25f * lunge);
        Put(p, A.HindLeftUpper, -34f * gather + 10f * lunge);
        Put(p, A.HindRightUpper, -34f * gather + 10f * lunge);
        Put(p, A.HindLeftLower, 24f + 30f * gather);
        Put(p, A.HindRightLower, 24f + 30f * gather);
        Put(p, A.Tail, -25f * lunge);
    }

    public static readonly PoseClip IdlePose = new("Idle", 4f, true, Idle);
    /// <summary>
    /// Each event sits where its leg's own phase is 0.25, the end of the forward swing; changing
    /// the leg delays in Walk means moving these too.
    /// </summary>
    public static readonly PoseClip WalkPose = new PoseClip("Walk", 1f, true, Walk) { syncGroup = "gait", rate = a => Rate(a, 1.1f) }
        .AddEvent(0.25f, "FootStep", "HindLeft").AddEvent(0.5f, "FootStep", "FrontLeft")
        .AddEvent(0.75f, "FootStep", "HindRight").AddEvent(0f, "FootStep", "FrontRight");
    /// <summary>
    /// One event per pair, timed to the leading paw; the other follows 0.08 of a cycle later.
    /// </summary>
    public static readonly PoseClip RunPose = new PoseClip("Run", 1f, true, Run) { syncGroup = "gait", rate = a => Rate(a, 2.0f) }
        .AddEvent(0.25f, "FootStep", "Hind").AddEvent(0.75f, "FootStep", "Front");
    /// <summary>
    /// Plays once in 0.7 seconds, so "Leap" comes at 0.21 s, "DoAttack" at 0.35 s and "AfterAttack"
    /// at the end.
    /// </summary>
    public static readonly PoseClip AttackPose = new PoseClip("Attack", 0.7f, false, Attack)
        .AddEvent(0.3f, "Leap").AddEvent(0.5f, "DoAttack").AddEvent(1f, "AfterAttack");

    static IPose? Choose(Animator a, AnimatorLayerState layer)
    {
        // Checked first, so an attack interrupts any gait, and a new trigger is taken even during
        // a bite. The fade of 0.08 replaces the layer's slower 0.25, which would swallow much of
        // the gather.
        if (a.ConsumeTrigger(AnimalPoser.Attacking))
        {
            layer.CrossFade(AttackPose, 0.08f);
            return AttackPose;
        }
        // Holds the bite until it has played out; otherwise the next selection would return a gait
        // and cut it off before its later events.
        if (layer.currentPose == AttackPose && !layer.isFinished) return AttackPose;
        float speed = Speed(a);
        if (speed <= 0f) return IdlePose;
        return speed > (layer.currentPose == RunPose ? RunUntil : RunFrom) ? RunPose : WalkPose;
    }

    public static readonly AnimatorController Controller = new AnimatorController("Animal")
        .AddParameter(AnimalPoser.StateAnimation, AnimatorControllerParameterType.Int)
        .AddParameter(AnimalPoser.Attacking, AnimatorControllerParameterType.Trigger)
        .AddParameter(AnimalPoser.MoveSpeed, AnimatorControllerParameterType.Float)
        .AddLayer(new AnimatorLayer("Base") { crossFade = 0.25f, selector = Choose });
}
