/*
 * Checks how the chosen view decides which of the body, the view rig and the free orbit camera are
 * shown, and where the rig's camera sits in third person. Apart from the plain toggle test, each
 * test calls ViewRig.Managers() for the local net id and then ViewRig.Make() for a character. What
 * is shown changes during t.Step(), not when View is assigned, so every change is followed by a
 * step before the checks. Whether the character's net id matches the game manager's decides if it
 * gets a rig and free camera at all.
 */
namespace Lastdrop.Game.Tests.Control;

public sealed class PlayerViewTests
{
    /// <summary>
    /// Compares by the distance between the points, so the tolerance covers all three axes together
    /// and absorbs rounding in computed positions.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// First and third person swap, so two switches lead back to the start; FreeView and None are
    /// left alone, which is why their second column repeats the first.
    /// </summary>
    [Theory]
    [InlineData(PlayerViewType.FirstVeiw, PlayerViewType.ThirdView)]
    [InlineData(PlayerViewType.ThirdView, PlayerViewType.FirstVeiw)]
    [InlineData(PlayerViewType.FreeView, PlayerViewType.FreeView)]
    [InlineData(PlayerViewType.None, PlayerViewType.None)]
    public void Switching_toggles_first_and_third_person_only(PlayerViewType from, PlayerViewType once)
    {
        using var t = new GameTestWorld();
        var view = new GameObject("v").AddComponent<PlayerView>();
        view.View = from;
        view.SwithView();
        Assert.Equal(once, view.View);
        view.SwithView();
        Assert.Equal(from, view.View);
    }

    [Fact]
    public void Each_view_shows_the_body_rig_and_free_camera_it_needs()
    {
        using var t = new GameTestWorld(frameTime: 1f / 64);
        ViewRig.Managers();
        ViewRig r = ViewRig.Make();
        // Differs from the 5 that the orbit camera uses on its own, so finding 7 on it later
        // proves that the view passed its distance on.
        r.View.OrbitDistance = 7;
        t.Step(2);

        // First person: body hidden, rig on, the one free camera made and put away.
        Assert.False(r.Body.activeSelf);
        Assert.True(r.Rig.gameObject.activeSelf);
        OrbitCamera free = Assert.Single(ViewRig.FreeCameras());
        Assert.Same(free, r.View.freeCamera);
        Assert.False(free.gameObject.activeSelf);

        // Third person still uses the rig's camera, so the rig stays on beside the body and the
        // free camera stays off.
        r.View.SwithView();
        t.Step();
        Assert.True(r.Body.activeSelf);
        Assert.True(r.Rig.gameObject.activeSelf);
        Assert.True(r.Rig.IsThirdView);
        Assert.False(free.gameObject.activeSelf);

        r.View.View = PlayerViewType.FreeView;
        t.Step();
        Assert.True(r.Body.activeSelf);
        Assert.False(r.Rig.gameObject.activeSelf);
        Assert.True(free.gameObject.activeSelf);
        Assert.Equal(7f, free.distance);
        Assert.Same(r.Root, free.Target);

        r.View.View = PlayerViewType.FirstVeiw;
        t.Step(3);
        Assert.False(r.Body.activeSelf);
        Assert.True(r.Rig.gameObject.activeSelf);
        Assert.False(free.gameObject.activeSelf);
        // The trip through free view reused the first camera; one made per switch would show here,
        // since inactive cameras are counted too.
        Assert.Single(ViewRig.FreeCameras());
    }

    [Fact]
    public void The_view_changed_message_comes_once_per_change_of_third_person()
    {
        using var t = new GameTestWorld(frameTime: 1f / 64);
        ViewRig.Managers();
        ViewRig r = ViewRig.Make();
        t.Step(5);
        // Settling into the initial first-person view is not a change, so no message is sent for
        // it.
        Assert.Equal(0, r.Changes.count);

        r.View.SwithView();
        t.Step(5);
        Assert.Equal(1, r.Changes.count);

        r.View.SwithView();
        t.Step(5);
        Assert.Equal(2, r.Changes.count);

        // A switch and back within one frame is no change.
        r.View.SwithView();
        r.View.SwithView();
        t.Step(5);
        Assert.Equal(2, r.Changes.count);
    }

    [Fact]
    public void Another_peers_character_shows_its_body_and_has_no_cameras_of_ours()
    {
        using var t = new GameTestWorld();
        ViewRig.Managers();
        // Net id 9 is not the local player's 7, so the request for FreeView below creates no
        // camera, and the body shows while the rig stays off.
        ViewRig r = ViewRig.Make(netID: 9);
        r.View.View = PlayerViewType.FreeView;
        t.Step(3);
        Assert.True(r.Body.activeSelf);
        Assert.False(r.Rig.gameObject.activeSelf);
        Assert.Null(r.View.freeCamera);
        Assert.Empty(ViewRig.FreeCameras());
    }

    [Fact]
    public void Once_the_character_turns_out_to_be_ours_it_gets_its_free_camera_and_rig_and_the_camera_goes_with_it()
    {
        using var t = new GameTestWorld();
        GameManager gm = ViewRig.Managers();
        // With 3 here and 7 on the character, the first two frames treat it as another peer's, so
        // it has neither rig nor free camera yet.
        gm.PlayerNetID = 3;
        ViewRig r = ViewRig.Make();
        r.View.View = PlayerViewType.ThirdView;
        t.Step(2);
        Assert.Empty(ViewRig.FreeCameras());
        Assert.False(r.Rig.gameObject.activeSelf);

        // The net id arrives after the first frame, as in a match; the third-person rig comes back.
        gm.PlayerNetID = ViewRig.MyNetID;
        t.Step(2);
        Assert.Single(ViewRig.FreeCameras());
        Assert.True(r.Rig.gameObject.activeSelf);

        // The free camera must not outlive its character; FreeCameras() also finds inactive
        // objects, so one left behind switched off would still be counted.
        EngineObject.Destroy(r.Root);
        t.Step(2);
        Assert.Empty(ViewRig.FreeCameras());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Zooming_in_third_person_falls_back_to_the_eyes_only_when_hiding_while_scoping(bool hideWhenScoping)
    {
        using var t = new GameTestWorld(frameTime: 1f / 64);
        ViewRig.Managers();
        ViewRig r = ViewRig.Make();
        r.View.View = PlayerViewType.ThirdView;
        r.Rig.hideWhenScoping = hideWhenScoping;
        // Thirty frames of 1/64 s, a little under half a second, let the camera reach its offset
        // before it is compared.
        t.Step(30);
        AssertNear(r.Rig.ThirdViewOffset, r.Main.transform.localPosition);

        r.Rig.zooming = true;
        t.Step(30);
        // With hiding on, zooming gives the first-person picture: camera at the rig's origin, item
        // at full scale, body hidden. With it off, the camera keeps its third-person offset, the
        // item stays scaled to zero and the body remains visible.
        if (hideWhenScoping)
        {
            Assert.Equal(Vector3.Zero, r.Main.transform.localPosition);
            Assert.Equal(Vector3.One, r.Item.localScale);
            Assert.False(r.Body.activeSelf);
        }
        else
        {
            AssertNear(r.Rig.ThirdViewOffset, r.Main.transform.localPosition);
            Assert.Equal(Vector3.Zero, r.Item.localScale);
            Assert.True(r.Body.activeSelf);
        }
    }

    [Fact]
    public void The_rig_follows_the_body_state_and_stays_put_past_the_presets()
    {
        using var t = new GameTestWorld();
        ViewRig.Managers();
        ViewRig r = ViewRig.Make();
        r.BodyState.offsets = [new(0, 1.5f, 0), new(0, 1f, 0.1f), new(0, 0.4f, 0.3f)];
        t.Step();
        Assert.Equal(new Vector3(0, 1.5f, 0), r.Rig.transform.localPosition);

        r.BodyState.index = 2;
        t.Step();
        Assert.Equal(new Vector3(0, 0.4f, 0.3f), r.Rig.transform.localPosition);

        // Index 3 is past the three presets, so FakeBodyState returns false with a zero offset;
        // the rig must ignore that offset and keep its last position, or it would drop to the
        // character's origin.
        r.BodyState.index = 3;
        t.Step();
        Assert.Equal(new Vector3(0, 0.4f, 0.3f), r.Rig.transform.localPosition);
    }

    [Fact]
    public void The_other_shoulder_mirrors_the_third_person_camera_and_twice_restores_it()
    {
        using var t = new GameTestWorld(frameTime: 1f / 64);
        ViewRig.Managers();
        ViewRig r = ViewRig.Make();
        r.View.View = PlayerViewType.ThirdView;
        r.Rig.ThirdViewZoomMult = 0.5f;
        // Only the sideways part changes sign: (1, -2, -2) becomes (-1, -2, -2), while height and
        // depth stay.
        r.View.SwithViewSide();
        t.Step(30);
        AssertNear(new Vector3(-1, -2, -2), r.Main.transform.localPosition);

        r.View.SwithViewSide();
        t.Step(30);
        Assert.Equal(1, r.Rig.ThirdViewInvert);
        AssertNear(new Vector3(1, -2, -2), r.Main.transform.localPosition);
    }

    [Fact]
    public void While_disabled_everything_keeps_the_last_frames_state()
    {
        using var t = new GameTestWorld();
        ViewRig.Managers();
        ViewRig r = ViewRig.Make();
        // This step applies the first-person state and creates the free camera, which the last
        // check needs to be non-null.
        t.Step();
        r.View.enabled = false;
        r.View.View = PlayerViewType.FreeView;
        t.Step(2);
        // FreeView would have shown the body, hidden the rig and switched the free camera on, so
        // each of these checks would fail if the disabled view still acted.
        Assert.False(r.Body.activeSelf);
        Assert.True(r.Rig.gameObject.activeSelf);
        Assert.False(r.View.freeCamera!.gameObject.activeSelf);
    }
}
