namespace Lastdrop.Game.Tests.Control;

public class AutoPilotTests
{
    static AutoPilotTests() => GameContent.Register();

    [Fact]
    public void The_autopilot_walks_looks_jumps_and_changes_stance_without_leaving_its_bounds()
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        PlayRig p = PlayRig.Make(t);
        MouseLock.MouseLocked = true;
        var pilot = p.Me.gameObject.AddComponent<AutoPilot>();
        pilot.SetBounds(new Vector2(-8, -6), new Vector2(8, 10));
        var visited = new HashSet<(int, int)>();
        var stances = new HashSet<int>();
        bool jumped = false;
        float yawMin = float.MaxValue, yawMax = float.MinValue, pitchMin = float.MaxValue, pitchMax = float.MinValue;
        for (int i = 0; i < (int)(120f / PlayRig.Dt); i++)
        {
            t.Step();
            Vector3 at = p.Me.transform.position;
            Assert.InRange(at.X, -8.5f, 8.5f);
            Assert.InRange(at.Z, -6.5f, 10.5f);
            visited.Add(((int)MathF.Floor(at.X / 4), (int)MathF.Floor(at.Z / 4)));
            stances.Add(p.Me.MovementIndex);
            jumped |= p.Motor.IsJumping();
            yawMin = MathF.Min(yawMin, p.Fps.rotationX);
            yawMax = MathF.Max(yawMax, p.Fps.rotationX);
            pitchMin = MathF.Min(pitchMin, p.Fps.rotationY);
            pitchMax = MathF.Max(pitchMax, p.Fps.rotationY);
        }
        // It roams the area rather than pacing one spot, and does everything a player does.
        Assert.True(visited.Count >= 6, $"visited {visited.Count} cells");
        Assert.Equal([0, 1, 2], stances.Order());
        Assert.True(jumped);
        Assert.True(yawMax - yawMin > 90f && pitchMax - pitchMin > 10f, $"yaw {yawMin}..{yawMax}, pitch {pitchMin}..{pitchMax}");
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void A_character_put_outside_its_bounds_walks_back_in()
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        PlayRig p = PlayRig.Make(t);
        MouseLock.MouseLocked = true;
        p.Me.transform.position = new Vector3(30, 0, 0);
        p.Me.gameObject.AddComponent<AutoPilot>().SetBounds(new Vector2(-5, -5), new Vector2(5, 5));
        for (int i = 0; i < (int)(40f / PlayRig.Dt); i++) t.Step();
        Vector3 at = p.Me.transform.position;
        Assert.InRange(at.X, -5f, 5f);
        Assert.InRange(at.Z, -5f, 5f);
    }
}
