/*
 * Runs four look components in a simulated world: the fly camera, the smoothed look, the drag look
 * and the swing. A test makes the world, adds the component to a new object, queues mouse counts,
 * keys or virtual axes, and calls Step to let a frame consume them. It then compares the
 * component's public angles with hand-worked values and, in several cases, the transform's
 * direction or position. The default frame lasts a quarter of a second, which the speed and swing
 * figures rely on.
 */
namespace Lastdrop.Game.Tests.Control;

/// <summary>The stand-alone look components, driven by scripted input.</summary>
public sealed class LookTests
{
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>The world's input, made before the first frame so the script is read from it.</summary>
    static ScriptedInputSource Script(GameTestWorld t) => t.World.Input.Script!;

    /// <summary>
    /// One table holds four separate ClampAngle methods to the same results. −730 gains one turn to
    /// −370 and then clamps to −360; −400 becomes −40, which already lies within ±60.
    /// </summary>
    [Theory]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(-730f, -360f, 360f, -360f)]
    [InlineData(50f, 0f, 40f, 40f)]
    [InlineData(-400f, -60f, 60f, -40f)]
    public void Angles_one_turn_out_come_back_a_turn_then_clamp(float angle, float min, float max, float expected)
    {
        Assert.Equal(expected, OrbitCamera.ClampAngle(angle, min, max), 4);
        Assert.Equal(expected, FPSFlyCamera.ClampAngle(angle, min, max), 4);
        Assert.Equal(expected, MouseLooking.ClampAngle(angle, min, max), 4);
        Assert.Equal(expected, MouseLook.ClampAngle(angle, min, max), 4);
    }

    // ---- the spectator's fly camera ----

    [Fact]
    public void The_fly_camera_flies_with_the_movement_axes_twice_as_fast_with_shift_from_the_next_frame()
    {
        using var t = new GameTestWorld();
        ScriptedInputSource input = Script(t);
        var fly = new GameObject("fly").AddComponent<FPSFlyCamera>();
        // An on-screen stick at full forward: 100 a second for a quarter second.
        t.World.Input.Virtual.SetAxis("Vertical", 1f);
        t.Step();
        Assert.Equal(new Vector3(0, 0, 25), fly.transform.position);

        // The frame in which shift goes down still covers 25, from 25 to 50; only the next one
        // covers 50, ending at 100.
        input.Press(KeyCode.LeftShift);
        t.Step();
        Assert.Equal(new Vector3(0, 0, 50), fly.transform.position);
        t.Step();
        Assert.Equal(new Vector3(0, 0, 100), fly.transform.position);

        // Keys: D slides right, in the direction the camera faces.
        input.Release(KeyCode.LeftShift);
        t.World.Input.Virtual.ClearAxis("Vertical");
        fly.rotationX = 90f;
        input.Press(KeyCode.D);
        t.Step(4);
        Vector3 p = fly.transform.position;
        // With the yaw at 90° the camera's right is world −Z, so sliding right lowers Z from 100.
        // The height must not change.
        Assert.True(p.Z < 100f - 10f, $"{p}");
        Assert.Equal(0f, p.Y, 3);
    }

    [Theory]
    // Mouse counts × 0.1 × the options' sensitivity × 15 degrees.
    [InlineData(10f, 0f, 1f, false, 15f, 0f)]
    [InlineData(10f, 0f, 2f, false, 30f, 0f)]
    [InlineData(0f, 20f, 1f, false, 0f, 30f)]
    [InlineData(0f, 20f, 1f, true, 0f, -30f)]
    [InlineData(0f, 100f, 1f, false, 0f, 60f)]
    [InlineData(0f, -100f, 1f, false, 0f, -60f)]
    public void The_fly_camera_looks_with_the_mouse_by_sensitivity_and_invert_within_its_pitch_limits(
        float dx, float dy, float sensitivity, bool invert, float yaw, float pitch)
    {
        using var t = new GameTestWorld();
        ScriptedInputSource input = Script(t);
        t.World.Input.Config.MouseSensitivity = sensitivity;
        t.World.Input.Config.InvertMouseY = invert;
        var fly = new GameObject("fly").AddComponent<FPSFlyCamera>();
        input.Delta(dx, dy);
        t.Step();
        Assert.Equal(yaw, fly.rotationX, 3);
        Assert.Equal(pitch, fly.rotationY, 3);
        // Positive pitch looks up, while a positive Euler angle about X tips the view down, hence
        // the minus sign. For the largest movements, 100 × 0.1 × 15 = 150° is cut to the 60°
        // limit.
        Vector3 look = Quaternion.Euler(-pitch, yaw, 0) * Vector3.forward;
        AssertNear(look, fly.transform.forward);
    }

    [Theory]
    [InlineData(350f, 10f)]
    [InlineData(-350f, -10f)]
    public void The_fly_camera_resets_a_yaw_reaching_a_full_turn(float start, float dx)
    {
        using var t = new GameTestWorld();
        ScriptedInputSource input = Script(t);
        var fly = new GameObject("fly").AddComponent<FPSFlyCamera>();
        fly.rotationX = start;
        // Ten counts add 15° at a sensitivity of 1, taking 350 to 365. The yaw then becomes 0 and
        // not 5, as the excess is dropped.
        input.Delta(dx, 0);
        t.Step();
        Assert.Equal(0f, fly.rotationX);
    }

    // ---- the smoothed look ----

    [Fact]
    public void Smoothed_look_covers_a_third_of_the_way_each_frame_with_one_sensitivity_for_both_axes()
    {
        using var t = new GameTestWorld();
        ScriptedInputSource input = Script(t);
        var look = new GameObject("look").AddComponent<MouseLooking>();
        look.sensitivityX = 30f;
        input.Delta(10, 10);
        t.Step();
        // Only sensitivityX was set; the component carries it over to sensitivityY during the
        // frame.
        Assert.Equal(30f, look.sensitivityY);
        // The target jumps at once to 10 × 0.1 × 30 = 30°, and the smoothed angle covers a third
        // of that, 10°.
        Assert.Equal(30f, look.rotationXtemp, 3);
        Assert.Equal(10f, look.rotationX, 3);
        Assert.Equal(10f, look.rotationY, 3);
        // The remaining 20° shrinks to two thirds a frame, so after 60 frames the gap is far below
        // the tolerance.
        t.Step(60);
        Assert.Equal(30f, look.rotationX, 2);
        Assert.Equal(30f, look.rotationY, 2);
        AssertNear(Quaternion.AngleAxis(30, Vector3.up) * Quaternion.AngleAxis(30, Vector3.left) * Vector3.forward, look.transform.forward);
    }

    [Fact]
    public void Smoothed_look_limits_the_pitch_target_and_resets_a_full_turn_of_yaw()
    {
        using var t = new GameTestWorld();
        ScriptedInputSource input = Script(t);
        var look = new GameObject("look").AddComponent<MouseLooking>();
        input.Delta(0, 1000);
        t.Step(30);
        // The limit acts on the target, so it is exactly 60 and the smoothed pitch approaches it
        // from below without passing it.
        Assert.Equal(60f, look.rotationYtemp);
        Assert.Equal(60f, look.rotationY, 2);

        look.rotationX = 359.5f;
        // A third of the 5.5° gap takes the yaw from 359.5 to about 361.3, past a full turn. Angle
        // and target must reset together, or the smoothing would swing the view back through a
        // whole turn.
        look.rotationXtemp = 365f;
        t.Step();
        Assert.Equal(0f, look.rotationX);
        Assert.Equal(0f, look.rotationXtemp);
    }

    [Fact]
    public void A_stun_kicks_the_pitch_and_fades_by_a_twentieth_a_frame()
    {
        using var t = new GameTestWorld();
        Script(t);
        var look = new GameObject("look").AddComponent<MouseLooking>();
        t.Step();
        look.Stun(10f);
        t.Step();
        Assert.Equal(9.5f, look.stunY, 4);
        Assert.True(look.transform.forward.Y > 0.1f);
        // 9.5 × 0.95 to the power 300 is about 0.000002, well under the bound checked next.
        t.Step(300);
        Assert.True(look.stunY < 1e-4f);
        AssertNear(Vector3.forward, look.transform.forward);
    }

    [Fact]
    public void The_tremor_drifts_the_view_and_holding_the_breath_stills_it()
    {
        using var t = new GameTestWorld();
        Script(t);
        var look = new GameObject("look").AddComponent<MouseLooking>();
        t.Step(100);
        // With the tremor off, a hundred frames without input must leave the target exactly at
        // zero.
        Assert.Equal(0f, look.rotationXtemp);

        look.Noise = true;
        look.noiseX = look.noiseY = 5f;
        t.Step(200);
        Assert.NotEqual(0f, look.rotationXtemp);

        look.Holdbreath(0f);
        t.Step(200);
        // The drift leaves the aim at no predictable angle, so stillness is tested by comparing it
        // with itself 20 frames later, after 200 frames for the tremor to die down.
        float x = look.rotationXtemp, y = look.rotationYtemp;
        t.Step(20);
        Assert.Equal(x, look.rotationXtemp, 3);
        Assert.Equal(y, look.rotationYtemp, 3);
    }

    // ---- the drag look ----

    [Fact]
    public void Drag_look_turns_only_while_the_left_button_is_held_and_not_in_the_frame_it_is_let_go()
    {
        using var t = new GameTestWorld();
        ScriptedInputSource input = Script(t);
        var look = new GameObject("look").AddComponent<MouseLook>();
        input.Delta(10, 0);
        t.Step();
        Assert.Equal(0f, look.rotationX);

        // 10 counts × 0.1 × 3 degrees, from the press frame on.
        input.PressMouse(0);
        input.Delta(10, 10);
        t.Step();
        Assert.True(look.look);
        Assert.Equal(3f, look.rotationX, 4);
        Assert.Equal(3f, look.rotationY, 4);
        input.Delta(10, 0);
        t.Step();
        Assert.Equal(6f, look.rotationX, 4);

        input.ReleaseMouse(0);
        // This movement arrives in the release frame; had it counted, the yaw would read 9 and not
        // 6.
        input.Delta(10, 0);
        t.Step();
        Assert.False(look.look);
        Assert.Equal(6f, look.rotationX, 4);
        AssertNear(Quaternion.AngleAxis(6, Vector3.up) * Quaternion.AngleAxis(3, Vector3.left) * Vector3.forward, look.transform.forward);
    }

    [Fact]
    public void Drag_look_about_one_axis_leaves_the_other()
    {
        using var t = new GameTestWorld();
        ScriptedInputSource input = Script(t);
        var look = new GameObject("look").AddComponent<MouseLook>();
        look.axes = RotationAxes.MouseX;
        input.PressMouse(0);
        input.Delta(10, 10);
        t.Step();
        Assert.Equal(3f, look.rotationX, 4);
        // The vertical counts are ignored entirely, so the pitch stays exactly zero and the view
        // stays level.
        Assert.Equal(0f, look.rotationY);
        Assert.Equal(0f, look.transform.forward.Y, 4);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(1f / 64)]
    public void Drag_look_moves_a_fixed_step_a_frame_faster_with_shift(float frameTime)
    {
        using var t = new GameTestWorld(frameTime);
        ScriptedInputSource input = Script(t);
        var look = new GameObject("look").AddComponent<MouseLook>();
        t.World.Input.Virtual.SetAxis("Vertical", 1f);
        t.World.Input.Virtual.SetAxis("Horizontal", -1f);
        t.Step();
        // 50 × 1 × 0.03 a frame, whatever the frame time.
        AssertNear(new Vector3(-1.5f, 0, 1.5f), look.transform.position);
        input.Press(KeyCode.LeftShift);
        t.Step();
        // The second frame adds 4.5 on each axis, three times the first step of 1.5. Here shift
        // counts from the very frame it goes down.
        AssertNear(new Vector3(-6f, 0, 6f), look.transform.position);
    }

    // ---- the decorative swing ----

    [Fact]
    public void The_swing_turns_by_speed_times_the_sine_of_time_each_frame()
    {
        using var t = new GameTestWorld();
        var swing = new GameObject("cam").AddComponent<CameraSwing>();
        swing.Speed = new Vector3(0, 10, 0);
        float yaw = 0f;
        for (int i = 1; i <= 12; i++)
        {
            t.Step();
            // The clock reads i × 0.25 after frame i, so the sum starts at i = 1. The turn is in
            // degrees a frame, with no frame time factor.
            yaw += 10f * MathF.Sin(i * 0.25f);
        }
        AssertNear(Quaternion.Euler(0, yaw, 0) * Vector3.forward, swing.transform.forward);
    }
}
