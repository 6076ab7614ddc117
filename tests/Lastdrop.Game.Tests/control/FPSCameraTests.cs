namespace Lastdrop.Game.Tests.Control;

public sealed class FPSCameraTests
{
    const float Frame = 1f / 64;

    static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>A wall across the z axis whose faces are 0.1 either side of <paramref name="z"/>.</summary>
    static GameObject WallAt(float z)
    {
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 0, z);
        wall.AddComponent<BoxCollider>().size = new Vector3(40, 40, 0.2f);
        return wall;
    }

    /// <summary>Our character in third person, camera straight behind the rig (at 1.5 m), ray pointer half a metre to the right.</summary>
    static ViewRig ThirdPerson()
    {
        ViewRig.Managers();
        ViewRig r = ViewRig.Make(bodyCollider: true);
        r.View.View = PlayerViewType.ThirdView;
        r.Rig.ThirdViewOffset = new Vector3(0, 0, -4);
        r.Pointer.localPosition = new Vector3(0.5f, 0, 0);
        return r;
    }

    public enum Sight { Nothing, WallAhead, WallBehindTheRig }

    [Theory]
    [InlineData(Sight.Nothing)]
    [InlineData(Sight.WallAhead)]
    [InlineData(Sight.WallBehindTheRig)]
    public void The_ray_pointer_aims_at_what_the_screen_centre_shows_within_the_cone(Sight sight)
    {
        using var t = new GameTestWorld(Frame);
        ViewRig r = ThirdPerson();
        // Keep the camera at its offset even with a wall in the way, to look at the aim alone.
        r.Rig.collisionMask = 0;
        if (sight == Sight.WallAhead) WallAt(10);
        if (sight == Sight.WallBehindTheRig) WallAt(-2);
        t.Step(40);
        Vector3 held = Vector3.Normalize(new Vector3(0.2f, 0, 1));
        r.Pointer.forward = held;
        t.Step();

        // The camera looks straight through the character's own body, which the ray passes over.
        Vector3 expected = sight switch
        {
            Sight.Nothing => Vector3.forward,
            Sight.WallAhead => Vector3.Normalize(new Vector3(0, 1.5f, 9.9f) - r.Pointer.position),
            _ => held,
        };
        AssertNear(expected, r.Pointer.forward);
    }

    [Fact]
    public void The_third_person_camera_stops_before_a_wall_and_never_eases_through_one()
    {
        using var t = new GameTestWorld(Frame);
        ViewRig r = ThirdPerson();
        GameObject wall = WallAt(-2);
        t.Step(40);
        // 0.2 short of the wall's near face at −1.9.
        Assert.Equal(-1.7f, r.Main.transform.position.Z, 2);

        EngineObject.Destroy(wall);
        t.Step(40);
        Assert.Equal(-4f, r.Main.transform.position.Z, 2);

        WallAt(-3);
        t.Step();
        Assert.Equal(-2.7f, r.Main.transform.position.Z, 2);
    }

    [Fact]
    public void First_person_puts_the_camera_at_the_eyes_and_shows_the_item()
    {
        using var t = new GameTestWorld(Frame);
        ViewRig r = ThirdPerson();
        t.Step(40);
        Assert.Equal(Vector3.Zero, r.Item.localScale);

        r.View.View = PlayerViewType.FirstVeiw;
        r.Pointer.forward = Vector3.right;
        t.Step();
        Assert.Equal(Vector3.Zero, r.Main.transform.localPosition);
        Assert.Equal(Vector3.One, r.Item.localScale);
        AssertNear(Vector3.forward, r.Pointer.forward);
    }

    [Fact]
    public void Turning_sways_the_item_which_settles_at_rest_plus_the_aim_offset_while_aiming()
    {
        using var t = new GameTestWorld(Frame);
        ViewRig.Managers();
        ViewRig r = ViewRig.Make();
        void Turn(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                r.Root.transform.Rotate(new Vector3(0, 5, 0));
                t.Step();
            }
        }

        Turn(40);
        Assert.True(MathF.Abs(r.Rig.swayOffset.X) > 0.01f, $"sway {r.Rig.swayOffset}");
        Assert.True(Vector3.Distance(ViewRig.ItemRest, r.Item.localPosition) > 0.01f);

        var aim = new Vector3(-0.3f, 0.1f, 0.05f);
        r.Rig.Aim(aim);
        Turn(200);
        AssertNear(Vector3.Zero, r.Rig.swayOffset);
        AssertNear(ViewRig.ItemRest + aim, r.Item.localPosition);

        // Leaving the sights while standing still brings it home.
        r.Rig.Aim(Vector3.Zero);
        t.Step(200);
        AssertNear(ViewRig.ItemRest, r.Item.localPosition);
    }
}
