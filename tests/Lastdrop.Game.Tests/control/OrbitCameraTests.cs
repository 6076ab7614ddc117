/*
 * Checks how the orbit camera places itself around a target: its distance, yaw and pitch limits,
 * the angles it starts from, and how a wall shortens its reach. Each test creates its
 * GameTestWorld before Orbit() builds the target and camera in it. The camera moves during
 * t.Step(), so tests change state, step, and only then read the transform. In these tests the
 * camera's x is yaw and its y is pitch, both in degrees.
 */
namespace Lastdrop.Game.Tests.Control;

public sealed class OrbitCameraTests
{
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>A target at the origin with a body collider of its own, and its free camera.</summary>
    static (OrbitCamera cam, GameObject target) Orbit()
    {
        var target = new GameObject("Target");
        // The box reaches 0.3 behind the origin, across the line from target to camera, so the
        // wall test can show that the target's own collider does not shorten the distance.
        var body = target.AddComponent<BoxCollider>();
        body.size = new Vector3(0.6f, 1.8f, 0.6f);
        OrbitCamera cam = EngineObject.Instantiate(CameraTemplates.Build(), Vector3.zero, Quaternion.identity);
        cam.gameObject.SetActive(true);
        cam.Target = target;
        return (cam, target);
    }

    [Fact]
    public void Without_a_target_it_stays_where_it_is()
    {
        using var t = new GameTestWorld();
        var (cam, _) = Orbit();
        // The target is cleared before the first step, so no frame ever runs with one; the
        // comparisons below can be exact because nothing moves the camera.
        cam.Target = null;
        cam.transform.SetPositionAndRotation(new Vector3(3, 4, 5), Quaternion.Euler(10, 20, 0));
        t.Step(3);
        Assert.Equal(new Vector3(3, 4, 5), cam.transform.position);
        Assert.Equal(Quaternion.Euler(10, 20, 0), cam.transform.rotation);
    }

    [Fact]
    public void Turning_circles_the_target_at_its_distance()
    {
        using var t = new GameTestWorld();
        var (cam, target) = Orbit();
        target.transform.position = new Vector3(10, 0, 0);
        // The first step takes the starting angles from the transform, here zero, so the 12 and 12
        // below come from the two Aim calls alone.
        t.Step();
        cam.Aim(new Vector2(1, 0));
        cam.Aim(new Vector2(0, -5));
        // Yaw: 120 × 1 × 5 × 0.02; pitch: −120 × −5 × 0.02.
        Assert.Equal(12f, cam.x, 4);
        Assert.Equal(12f, cam.y, 4);
        t.Step();
        // The camera sits 5 back along its own view direction: the offset is about (-1.02, 1.04,
        // -4.78), so a positive pitch raises it and makes it look down.
        Quaternion r = Quaternion.Euler(12, 12, 0);
        AssertNear(new Vector3(10, 0, 0) + r * new Vector3(0, 0, -5), cam.transform.position);
        AssertNear(r * Vector3.forward, cam.transform.forward);
    }

    /// <summary>
    /// Whole turns come off before the clamp to -20..80: 370 becomes 10 and is kept, while -400
    /// becomes -40 and ends at -20.
    /// </summary>
    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(95f, 80f)]
    [InlineData(-45f, -20f)]
    [InlineData(370f, 10f)]
    [InlineData(-400f, -20f)]
    public void Pitch_stays_within_the_limits(float pitch, float kept)
    {
        using var t = new GameTestWorld();
        var (cam, _) = Orbit();
        t.Step();
        cam.y = pitch;
        t.Step();
        Assert.Equal(kept, cam.y, 4);
    }

    [Fact]
    public void A_slight_upward_start_reads_as_a_small_negative_pitch()
    {
        using var t = new GameTestWorld();
        var (cam, _) = Orbit();
        // The same rotation can also be read as a pitch of 350; clamped as such it would end at
        // 80, and the camera would start by looking steeply down.
        cam.transform.rotation = Quaternion.Euler(-10, 30, 0);
        t.Step();
        Assert.Equal(-10f, cam.y, 3);
        Assert.Equal(30f, cam.x, 3);
    }

    [Fact]
    public void A_wall_behind_pulls_the_camera_in_and_its_own_target_does_not()
    {
        using var t = new GameTestWorld();
        var (cam, _) = Orbit();
        t.Step();
        Assert.Equal(-5f, cam.transform.position.Z, 3);

        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 0, -3.1f);
        wall.AddComponent<BoxCollider>().size = new Vector3(20, 20, 0.2f);
        t.Step();
        // 0.2 short of the near face at −3; the designer's distance is kept for when the wall is gone.
        Assert.Equal(-2.8f, cam.transform.position.Z, 3);
        Assert.Equal(5f, cam.distance);

        EngineObject.Destroy(wall);
        // Two steps leave room for the wall's removal to take effect before the position is read.
        t.Step(2);
        Assert.Equal(-5f, cam.transform.position.Z, 3);
    }
}
