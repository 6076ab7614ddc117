/*
 * Drives the player's controller in a simulated world and checks what reaches the motor, the view
 * and the recorded calls. Some tests call Move, Aim, Zoom or Kick directly on a rig made without
 * the keyboard; the others feed scripted keys and mouse through the input layer. The world comes
 * first, then PlayRig.Make, and Step runs the frames that consume the input. The pointer lock is a
 * static flag, so tests that depend on looking set it themselves before they start.
 */
namespace Lastdrop.Game.Tests.Control;

public class FPSControllerTests
{
    static FPSControllerTests() => GameContent.Register();

    [Theory]
    // input → share of the walking speed
    [InlineData(0f, 1f, 1f)]
    [InlineData(0f, 0.5f, 0.25f)]
    [InlineData(0.3f, 0.4f, 0.25f)]
    [InlineData(0f, 2f, 1f)]
    [InlineData(0f, 0f, 0f)]
    public void A_stick_moves_at_the_square_of_its_deflection(float x, float z, float share)
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        PlayRig p = PlayRig.Make(t, keyboard: false);
        // A released stick stops a character that was walking.
        p.Fps.Move(new Vector3(0, 0, 1));
        p.Fps.Move(new Vector3(x, 0, z));
        // Deflection is the length of the stick vector, capped at 1: (0.3, 0.4) has length 0.5 and
        // gives 0.25, while a length of 2 still gives 1.
        Assert.Equal(share * p.Me.GetCurrentMoveSpeed(), p.Motor.inputMoveDirection.Length(), 3);
    }

    [Fact]
    public void Walking_follows_the_view_and_looking_turns_the_body_and_pitches_the_rig()
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        PlayRig p = PlayRig.Make(t, keyboard: false);
        MouseLock.MouseLocked = true;
        // 90° right and 30° up: six units of look at 15° each.
        p.Fps.Aim(new Vector2(6f, 2f));
        t.Step();
        // The look goes back to zero so the second step has no turn to add, and the yaw must still
        // read 90.
        p.Fps.Aim(Vector2.Zero);
        t.Step();
        Assert.Equal(90f, p.Yaw, 1);
        Transform rig = p.Me.GetComponent<PlayerView>()!.FPSCamera!.transform;
        // A pitch of 30° gives a forward height of sin 30° = 0.5, so 0.45 leaves a little room.
        Assert.True(rig.forward.Y > 0.45f, $"{rig.forward}");
        p.Fps.Move(new Vector3(0, 0, 1));
        Vector3 d = p.Motor.inputMoveDirection.normalized;
        // Facing 90° right, the body's forward is world +X, so a stick pushed along +Z must come
        // out as (1, 0, 0).
        Assert.Equal(1f, d.X, 3);
        Assert.Equal(0f, d.Y, 3);
    }

    [Fact]
    public void In_the_free_view_looking_circles_the_orbit_camera_and_walking_turns_the_body_to_its_heading()
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        PlayRig p = PlayRig.Make(t, keyboard: false);
        MouseLock.MouseLocked = true;
        PlayerView view = p.Me.GetComponent<PlayerView>()!;
        view.View = PlayerViewType.FreeView;
        t.Step(2);
        OrbitCamera orbit = view.freeCamera!;
        Assert.True(orbit.gameObject.activeSelf);
        Assert.False(view.FPSCamera!.gameObject.activeSelf);
        float before = orbit.x;
        // 120 × 0.5 × distance 6 × 0.02 = 7.2° of orbit.
        p.Fps.Aim(new Vector2(0.5f, 0f));
        // No step runs between Aim and this check, so the orbit angle has to change within the Aim
        // call itself.
        Assert.Equal(before + 7.2f, orbit.x, 3);
        Assert.Same(p.Me.gameObject, orbit.Target);
        Assert.Equal(Vector2.Zero, p.Fps.mouseDirection);
        // Five calls at 120 × 2 × 6 × 0.02 = 28.8° add 144° of orbit, enough to tell the camera's
        // heading clearly from the body's.
        for (int i = 0; i < 5; i++) p.Fps.Aim(new Vector2(2f, 0f));
        t.Step();
        p.Fps.Move(new Vector3(0, 0, 1));
        // DeltaAngle compares the headings across the 360° seam, where plain subtraction could
        // report nearly a full turn.
        Assert.Equal(0f, Mathf.DeltaAngle(orbit.transform.eulerAngles.Y, p.Yaw), 1);
        Vector3 d = p.Motor.inputMoveDirection.normalized;
        // Atan2(X, Z) measures the heading from +Z but returns −180 to 180, so Repeat brings it
        // into the 0 to 360 range of the camera's angle.
        Assert.Equal(orbit.transform.eulerAngles.Y, Mathf.Repeat(MathF.Atan2(d.X, d.Z) * Mathf.Rad2Deg, 360f), 1);
    }

    [Fact]
    public void Without_the_pointer_lock_a_desktop_player_moves_jumps_crouches_and_interacts_but_neither_looks_nor_fires()
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        PlayRig p = PlayRig.Make(t);
        var box = new GameObject("Crate");
        box.transform.position = new Vector3(0, 1.6f, 1.5f);
        box.AddComponent<BoxCollider>().size = new Vector3(1, 1, 0.4f);
        box.AddComponent<UseTarget>().log = p.Log;
        t.Step();
        MouseLock.MouseLocked = false;
        ScriptedInputSource s = PlayRig.Script;
        s.Press(KeyCode.W);
        s.Press(KeyCode.Space);
        s.PressMouse();
        // At 0.01 a pixel and 15° a unit this would turn the body 30° with a sensitivity of 1, so
        // a yaw of zero below shows that the movement was dropped.
        s.Delta(200, 0);
        s.Tap(KeyCode.C);
        s.Tap(KeyCode.F);
        t.Step();
        Assert.True(p.Motor.inputMoveDirection.Z > 0f);
        Assert.True(p.Motor.inputJump);
        Assert.Equal(1, p.Me.MovementIndex);
        Assert.Contains("Pickup", p.Log.calls);
        Assert.DoesNotContain("Trigger", p.Log.calls);
        Assert.Equal(0f, p.Yaw, 3);

        // Letting go first makes the next PressMouse a new press, now with the pointer locked.
        s.ReleaseAll();
        MouseLock.MouseLocked = true;
        t.World.Input.Config.MouseSensitivity = 2f;
        t.World.Input.Config.InvertMouseY = true;
        s.PressMouse();
        s.Delta(10, 5);
        t.Step(2);
        Assert.Contains("Trigger", p.Log.calls);
        // 10 px × 0.01 × 2 (the options' sensitivity) × 15° = 3°; inverted, moving up looks down.
        Assert.Equal(3f, p.Yaw, 2);
        // 5 px × 0.01 × 2 × 15° = 1.5°, negative because of the inversion. Two frames have run,
        // yet the movement counts once.
        Assert.Equal(-1.5f, p.Fps.rotationY, 2);
    }

    [Fact]
    public void F_leaves_the_vehicle_and_then_interacts_in_the_same_frame()
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        PlayRig p = PlayRig.Make(t);
        var box = new GameObject("Door");
        box.transform.position = new Vector3(0, 1.6f, 1.5f);
        box.AddComponent<BoxCollider>().size = new Vector3(1, 1, 0.4f);
        box.AddComponent<UseTarget>().log = p.Log;
        p.Log.holding = false;
        p.Log.seated = true;
        t.Step();
        // The settling step may already have recorded calls; clearing them makes calls[0] belong
        // to the frame under test.
        p.Log.calls.Clear();
        PlayRig.Script.Tap(KeyCode.F);
        PlayRig.Script.Press(KeyCode.W);
        t.Step();
        // Seated at the wheel the stick drives instead of walking.
        Assert.StartsWith("Drive 0 0.", p.Log.calls[0]);
        Assert.Equal(Vector3.Zero, p.Motor.inputMoveDirection);
        // Drive entries are filtered out so that only the order of leaving and interacting is
        // compared.
        Assert.Equal(["OutVehicle", "Pickup"], p.Log.calls.Where(c => !c.StartsWith("Drive")).Take(2));
    }

    [Fact]
    public void Zooming_from_40_to_20_degrees_halves_the_look_and_the_lens_closes_halfway_each_frame()
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        PlayRig p = PlayRig.Make(t, keyboard: false);
        MouseLock.MouseLocked = true;
        Camera cam = p.Me.GetComponent<PlayerView>()!.FPSCamera!.MainCamera!;
        cam.fieldOfView = 40f;
        // Lens and stored field of view both start at 40, so zooming to 20 gives the look
        // multiplier 20 / 40 = 0.5.
        p.Fps.fovTemp = 40f;
        p.Fps.Zoom(20f, new Vector3(0, -0.1f, 0.2f));
        p.Fps.Aim(new Vector2(2f, 0f));
        t.Step();
        p.Fps.Aim(Vector2.Zero);
        Assert.Equal(0.5f, p.Fps.sensitivityXMult, 4);
        // Two units × 15° × 0.5 = 15°, and the lens has gone half of the way from 40 to 20, which
        // is 30.
        Assert.Equal(15f, p.Yaw, 2);
        Assert.Equal(30f, cam.fieldOfView, 2);
        Assert.Equal(new Vector3(0, -0.1f, 0.2f), p.Me.GetComponentInChildren<FPSCamera>()!.aimOffset);

        // The same call again leaves the zoom. The lens is 10° short of 40 at this point, and
        // halving that gap for 20 frames leaves about 0.00001°.
        p.Fps.Zoom(20f, new Vector3(0, -0.1f, 0.2f));
        t.Step(20);
        Assert.Equal(1f, p.Fps.sensitivityXMult);
        Assert.Equal(40f, cam.fieldOfView, 2);
        Assert.Equal(Vector3.Zero, p.Fps.aimPosition);
    }

    [Fact]
    public void Recoil_fades_a_twentieth_a_frame_and_lying_down_limits_the_pitch()
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        PlayRig p = PlayRig.Make(t, keyboard: false);
        MouseLock.MouseLocked = true;
        p.Fps.Kick(new Vector2(0, 10f));
        t.Step();
        Assert.Equal(9.5f, p.Fps.kickPower.Y, 3);
        p.Me.MovementIndex = 2;
        // Ten units ask for 150° of pitch, far over the prone preset's limit, so both pitch values
        // must end exactly on it.
        p.Fps.Aim(new Vector2(0, 10f));
        t.Step();
        Assert.Equal(p.Me.MovementPreset[2].FPSCameraMaxY, p.Fps.rotationY);
        Assert.Equal(p.Me.MovementPreset[2].FPSCameraMaxY, p.Fps.rotationYtemp);
    }

    /// <summary>
    /// A turn is added or removed only beyond ±360: −370 becomes −10, while −80 stays as it is and
    /// clamps to −60. −800 becomes −440 after its one turn and then clamps to −360.
    /// </summary>
    [Theory]
    [InlineData(50f, -60f, 60f, 50f)]
    [InlineData(80f, -60f, 60f, 60f)]
    [InlineData(-80f, -60f, 60f, -60f)]
    [InlineData(-370f, -360f, 360f, -10f)]
    [InlineData(370f, -360f, 360f, 10f)]
    [InlineData(365f, 0f, 10f, 5f)]
    // Only one turn comes back.
    [InlineData(-800f, -360f, 360f, -360f)]
    public void ClampAngle_brings_back_one_turn_then_clamps(float angle, float min, float max, float expected)
        => Assert.Equal(expected, FPSController.ClampAngle(angle, min, max), 4);
}
