/*
 * Covers where spawn markers place things and how the spectator camera follows a target.
 * SpawnPoint scatters a position around the marker, and DetectGround drops a position onto the
 * ground and adds the marker's Offset. The camera is given a target through LookingAtObject or
 * LookingAt, and for an object it moves and turns during the following frames. Expected positions
 * are compared exactly, so the ground and the markers are placed at simple coordinates.
 */
using static Lastdrop.Game.Tests.GameSetup;

namespace Lastdrop.Game.Tests.Core;

public sealed class SpawnAndCameraTests
{
    /// <summary>A wide floor whose top is at y = 0.</summary>
    static void FlatGroundAtZero()
    {
        // The box is 1 high and centred at -0.5, so its top lies at -0.5 + 0.5 = 0.
        var floor = new GameObject("Floor");
        var box = floor.AddComponent<BoxCollider>();
        box.center = new Vector3(0, -0.5f, 0);
        box.size = new Vector3(1000, 1, 1000);
    }

    [Fact]
    public void A_marker_of_scale_one_always_spawns_on_the_ground_below_it_plus_the_offset()
    {
        using var t = new GameTestWorld();
        FlatGroundAtZero();
        var marker = Marker(new Vector3(3.5f, 20, -7));
        // The ground at 0 plus the default offset of 1 gives y = 1, however high the marker is.
        // Half of scale 1 truncates to 0, so there is no scatter and the fraction in 3.5 is kept.
        for (int i = 0; i < 50; i++) Assert.Equal(new Vector3(3.5f, 1, -7), marker.SpawnPoint());
    }

    [Fact]
    public void A_wide_marker_scatters_at_whole_metres_within_half_its_scale()
    {
        using var t = new GameTestWorld();
        var marker = Marker(new Vector3(10, 5, 10));
        // Half the scale is cut to a whole number and used as a range without its upper end. Scale
        // 4 gives -2 to 1; 6.9 gives 3.45, cut to 3, and so -3 to 2.
        marker.transform.localScale = new Vector3(4, 1, 6.9f);
        var xs = new HashSet<float>();
        var zs = new HashSet<float>();
        // Enough draws that each of the six z offsets turns up with near certainty.
        for (int i = 0; i < 400; i++)
        {
            // No ground below: the point keeps the marker's height.
            Vector3 p = marker.SpawnPoint();
            Assert.Equal(5f, p.Y);
            xs.Add(p.X - 10);
            zs.Add(p.Z - 10);
        }
        Assert.Equal(new HashSet<float> { -2, -1, 0, 1 }, xs);
        Assert.Equal(new HashSet<float> { -3, -2, -1, 0, 1, 2 }, zs);
    }

    [Fact]
    public void Nothing_below_leaves_the_position_unchanged()
    {
        using var t = new GameTestWorld();
        var marker = Marker(Vector3.zero);
        marker.Offset = new Vector3(0, 2, 0);
        FlatGroundAtZero();
        // The start lies under the floor, so the downward search finds nothing and not even the
        // offset is added. From y = 5 it hits the floor at 0 and the offset of 2 gives y = 2.
        Assert.Equal(new Vector3(1, -5, 1), marker.DetectGround(new Vector3(1, -5, 1)));
        Assert.Equal(new Vector3(1, 2, 1), marker.DetectGround(new Vector3(1, 5, 1)));
    }

    static SpectreCamera Spectre(Vector3 at)
    {
        var go = new GameObject("Spectre");
        go.transform.position = at;
        go.AddComponent<Camera>();
        return go.AddComponent<SpectreCamera>();
    }

    [Fact]
    public void The_spectator_camera_follows_a_body_and_turns_toward_it()
    {
        // A short frame keeps the turn partial, so that easing can be told from an instant jump.
        using var t = new GameTestWorld(frameTime: 1f / 64);
        SpectreCamera cam = Spectre(new Vector3(0, 0, -10));
        t.Step();
        Assert.Equal(new Vector3(0, 0, 0), cam.LookAtPosition);
        Assert.False(cam.lookAtSomething);

        var body = new GameObject("body");
        body.transform.position = new Vector3(20, 0, 0);
        cam.LookingAtObject(body);
        Quaternion before = cam.transform.rotation;
        // The full turn is measured from the camera's old position: (20, 0, 0) minus (0, 0, -10).
        Quaternion look = Quaternion.LookRotation(new Vector3(20, 0, 10));
        t.Step();

        Assert.True(cam.lookAtSomething);
        Assert.Equal(new Vector3(20, 0, 0), cam.LookAtPosition);
        // The position jumps in a single frame to the body plus (0, 2, 3); only the rotation is
        // eased.
        Assert.Equal(new Vector3(20, 2, 3), cam.transform.position);
        float moved = Quaternion.Angle(before, cam.transform.rotation);
        // The camera must have turned by at least one degree and still be at least one degree
        // short of the full turn.
        Assert.InRange(moved, 1f, Quaternion.Angle(before, look) - 1f);
    }

    [Fact]
    public void A_ragdoll_body_is_followed_by_its_root_part()
    {
        using var t = new GameTestWorld();
        SpectreCamera cam = Spectre(Vector3.zero);
        var body = new GameObject("corpse");
        var hips = new GameObject("hips");
        hips.transform.SetParent(body.transform, false);
        hips.transform.localPosition = new Vector3(0, 1, 0);
        // The followed point is the hips' world position: the body at (5, 0, 5) plus the local (0,
        // 1, 0).
        body.AddComponent<RagdollReplace>().RootRagdoll = hips;
        body.transform.position = new Vector3(5, 0, 5);
        cam.LookingAtObject(body);
        t.Step();
        Assert.True(cam.useragdoll);
        Assert.Equal(new Vector3(5, 1, 5), cam.LookAtPosition);

        // A later, plain body is followed itself.
        var plain = new GameObject("plain");
        plain.transform.position = new Vector3(-3, 0, 0);
        // The ragdoll flag must be cleared for the new target, otherwise the camera would stay
        // with the old hips.
        cam.LookingAtObject(plain);
        t.Step();
        Assert.False(cam.useragdoll);
        Assert.Equal(new Vector3(-3, 0, 0), cam.LookAtPosition);
    }

    [Fact]
    public void Switching_the_spectator_camera_on_and_off()
    {
        using var t = new GameTestWorld();
        SpectreCamera cam = Spectre(Vector3.zero);
        // Active switches the Camera component on the same object.
        cam.Active(false);
        Assert.False(cam.GetComponent<Camera>()!.enabled);
        cam.Active(true);
        Assert.True(cam.GetComponent<Camera>()!.enabled);
        // A fixed point is stored at once, so no frame is needed before reading it back.
        cam.LookingAt(new Vector3(1, 1, 1));
        Assert.Equal(new Vector3(1, 1, 1), cam.LookAtPosition);
    }
}
