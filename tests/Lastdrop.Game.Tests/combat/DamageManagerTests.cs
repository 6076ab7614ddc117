namespace Lastdrop.Game.Tests.Combat;

public class DamageManagerTests
{
    [Fact]
    public void Hit_points_decide_life_zero_kills_only_full_health_revives()
    {
        using var t = new GameTestWorld();
        var go = new GameObject("box");
        var part = new GameObject("lid");
        part.transform.SetParent(go.transform, false);
        var d = go.AddComponent<DamageManager>();

        d.NetworkHP = 0;
        Assert.False(d.IsAlive);
        Assert.False(part.activeSelf);

        d.NetworkHP = (byte)(d.HPmax - 1);
        Assert.False(d.IsAlive);

        d.NetworkHP = d.HPmax;
        Assert.True(d.IsAlive);
        Assert.True(part.activeSelf);
    }

    sealed class RespawnListener : Behaviour
    {
        public int heard;
        public void Respawn() => heard++;
    }

    [Fact]
    public void A_local_respawn_restores_health_and_team_and_tells_the_object()
    {
        using var t = new GameTestWorld();
        var go = new GameObject("c");
        var listener = go.AddComponent<RespawnListener>();
        var d = go.AddComponent<DamageManager>();
        d.HPmax = 80;
        d.NetworkHP = 0;

        d.ReSpawn(5, -1);

        Assert.True(d.IsAlive);
        Assert.Equal((byte)80, d.HP);
        Assert.Equal((byte)5, d.Team);
        Assert.Equal(1, listener.heard);
        // No player manager: it stays where it is.
        Assert.Equal(Vector3.zero, go.transform.position);
    }
}
