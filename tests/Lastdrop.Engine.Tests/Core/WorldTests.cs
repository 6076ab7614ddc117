/*
 * Checks World and its clock, and the transform and rotation maths. Entering a World makes it the
 * current one, which new objects join and static searches look in; TestWorld wraps a World with a
 * fixed frame time. The timing tests compare frame time, game time and fixed steps, and the
 * geometry tests compare results within a small tolerance, because rotations leave rounding
 * errors.
 */
namespace Lastdrop.Engine.Tests.Core;

public class WorldTests
{
    sealed class Tick : Behaviour
    {
        public int n;
        protected internal override void Update() => n++;
    }

    [Fact]
    public void Two_worlds_stepped_in_turn_never_see_each_others_objects()
    {
        using var host = new World("host");
        using var client = new World("client");
        // With a fixed frame time set, each Step advances by 0.02 s, so the measured time passed
        // in can be 0.
        host.Time.fixedFrameTime = client.Time.fixedFrameTime = 0.02f;
        Tick hostTick, clientTick;
        // The object belongs to the world entered here and goes on being updated by that world's
        // Step after the scope has ended.
        using (host.Enter()) hostTick = new GameObject("Player").AddComponent<Tick>();
        using (client.Enter()) clientTick = new GameObject("Player").AddComponent<Tick>();

        for (int i = 0; i < 3; i++) { host.Step(0); client.Step(0); }
        // One extra step for the client alone, so the counts 3 and 4 show that neither world
        // drives the other.
        client.Step(0);

        using (host.Enter())
        {
            Assert.Single(EngineObject.FindObjectsOfType<Tick>());
            Assert.Same(hostTick.gameObject, GameObject.Find("Player"));
        }
        using (client.Enter())
            Assert.Same(clientTick.gameObject, GameObject.Find("Player"));
        Assert.Equal((3, 4), (hostTick.n, clientTick.n));
        Assert.Equal(4, client.Time.frameCount);
    }

    [Fact]
    public void Fixed_steps_follow_scaled_time_and_a_long_measured_frame_is_capped()
    {
        using var t = new TestWorld(0.05f);
        t.Step();
        Assert.Equal(2, t.World.FixedStepsLastFrame);
        // Game time stands still at scale 0, so the frame still runs but holds no fixed step.
        t.World.Time.timeScale = 0f;
        t.Step();
        Assert.Equal(0, t.World.FixedStepsLastFrame);
        t.World.Time.timeScale = 1f;
        // Null switches to measured time, where a 5 s frame is cut to about a third of a second
        // and the number of fixed steps is limited as well.
        t.World.Time.fixedFrameTime = null;
        t.World.Step(5f);
        Assert.InRange(t.World.Time.deltaTime, 0.33f, 0.34f);
        Assert.Equal(World.MaxFixedStepsPerMeasuredFrame, t.World.FixedStepsLastFrame);
    }

    /// <summary>
    /// The frames hold about 12.5, 30 and 16.7 fixed steps, so both whole and fractional ratios are
    /// covered.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.02f)]
    [InlineData(0.3f, 0.01f)]
    [InlineData(1f / 3f, 0.02f)]
    public void A_fixed_frame_runs_all_the_physics_its_time_holds(float frame, float fixedStep)
    {
        using var t = new TestWorld(frame);
        t.World.Time.fixedDeltaTime = fixedStep;
        // Forty frames let a small shortfall per frame add up to more than the one step of lag
        // allowed below.
        t.Step(40);
        // However many steps one frame needs, physics time keeps up with game time.
        Assert.InRange(t.World.Time.fixedTime, t.World.Time.time - fixedStep, t.World.Time.time + 1e-3f);
    }

    [Fact]
    public void A_fixed_frame_time_the_world_would_cut_short_is_refused()
    {
        using var t = new TestWorld(0.25f);
        // A fixed frame must fit under maximumDeltaTime and not fall below the minimum; otherwise
        // the clock would advance by something else than was asked for.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.World.Time.fixedFrameTime = 0.5f);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.World.Time.fixedFrameTime = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => t.World.Time.fixedFrameTime = 1e-7f);
        // The rule holds from the other side too: the maximum cannot drop below the 0.25 s frame
        // in use.
        Assert.Throws<ArgumentOutOfRangeException>(() => t.World.Time.maximumDeltaTime = 0.2f);
        Assert.Equal(0.25f, t.World.Time.fixedFrameTime);
        // The maximum has to be raised first; only then is a frame of 0.5 s accepted.
        t.World.Time.maximumDeltaTime = 1f;
        t.World.Time.fixedFrameTime = 0.5f;
        t.Step();
        Assert.Equal(0.5f, t.World.Time.deltaTime);
    }

    [Fact]
    public void The_clock_keeps_advancing_with_the_shortest_frames_and_after_hours()
    {
        // A float sum of 1e-4 s frames drifts by whole percents by ten seconds, and a float
        // clock hours in moves in steps coarser than a frame.
        var clock = new GameTime { fixedFrameTime = GameTime.MinimumFixedFrameTime };
        // 100,000 frames of 0.0001 s make 10 s.
        for (int i = 0; i < 100_000; i++) clock.BeginFrame(0);
        Assert.Equal(10.0, clock.unscaledTimeAsDouble, 4);
        Assert.Equal(10f, clock.time, 3);

        var day = new GameTime { fixedFrameTime = 0.02f };
        for (int i = 0; i < 4_320_000; i++) day.BeginFrame(0); // 24 h of 50 fps
        Assert.Equal(86_400.0, day.unscaledTimeAsDouble, 0);
    }

    [Fact]
    public void Transforms_compose_parent_rotation_scale_and_position()
    {
        using var t = new TestWorld();
        var p = new GameObject("p");
        p.transform.position = new Vector3(1, 0, 0);
        p.transform.rotation = Quaternion.Euler(0, 90, 0);
        p.transform.localScale = new Vector3(2, 2, 2);
        var c = new GameObject("c");
        c.transform.SetParent(p.transform, false);
        c.transform.localPosition = new Vector3(0, 0, 1);
        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by the 90 degree yaw to (2, 0, 0) and
        // moved by the parent's (1, 0, 0).
        AssertNear(new Vector3(3, 0, 0), c.transform.position);
        AssertNear(Vector3.UnitX, c.transform.forward);
        c.transform.position = new Vector3(1, 4, 0);
        // The way back: (1, 4, 0) less the parent's position is (0, 4, 0), the yaw leaves Y alone,
        // and halving gives (0, 2, 0).
        AssertNear(new Vector3(0, 2, 0), c.transform.localPosition);
        // Passing true keeps the world position when the parent is removed; the child then counts
        // as a root of the scene.
        c.transform.SetParent(null, true);
        AssertNear(new Vector3(1, 4, 0), c.transform.position);
        Assert.Contains(c, SceneManager.GetActiveScene().GetRootGameObjects());
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(-20, 200, 0)]
    [InlineData(10, 0, 350)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        Quaternion q = Quaternion.Euler(x, y, z);
        Quaternion back = Quaternion.Euler(q.eulerAngles);
        // Compares the rotations and not the angles, since different angles can describe one
        // rotation, as -20 and 340 do.
        Assert.True(Quaternion.Angle(q, back) < 0.05f, $"{q.eulerAngles}");
    }

    [Fact]
    public void Positive_yaw_turns_forward_toward_right_and_positive_pitch_looks_down()
    {
        AssertNear(Vector3.UnitX, Quaternion.Euler(0, 90, 0) * Vector3.forward);
        AssertNear(-Vector3.UnitY, Quaternion.Euler(90, 0, 0) * Vector3.forward);
        AssertNear(Vector3.UnitX, Quaternion.LookRotation(Vector3.UnitX) * Vector3.forward);
    }

    static void AssertNear(Vector3 expected, Vector3 actual)
        => Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
