/*
 * Checks the rules of DamageManager on bare objects, without a network: when health means death or
 * life, which hits count, who is credited and what a corpse looks like. The first class watches
 * the object and its children; the second uses Victim, which records the death hooks in the order
 * they run. HP is written directly to prepare a state, while NetworkHP is used where the change
 * itself should kill or revive. ApplyDamage is the usual way in.
 */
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

        // Going through NetworkHP makes the change take effect at once: life ends and the child
        // object is switched off without a step.
        d.NetworkHP = 0;
        Assert.False(d.IsAlive);
        Assert.False(part.activeSelf);

        // One point short of full does not revive, so partial healing cannot bring back something
        // dead.
        d.NetworkHP = (byte)(d.HPmax - 1);
        Assert.False(d.IsAlive);

        d.NetworkHP = d.HPmax;
        Assert.True(d.IsAlive);
        Assert.True(part.activeSelf);
    }

    /// <summary>
    /// Nothing registers this listener and it overrides nothing, so the count rises only if the
    /// respawn reaches the method by its name on the same object.
    /// </summary>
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
        // A maximum other than the usual 100 shows that the respawn restores to HPmax and not to a
        // fixed number.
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

public class DamageRuleTests
{
    /// <summary>Counts the death broadcasts and the hooks' order.</summary>
    sealed class Victim : DamageManager
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Neither override calls its base, so the list holds just the order of the hooks and the
        /// values passed to them.
        /// </summary>
        public override void OnThisThingDead() => calls.Add("dead");
        public override void OnKilled(int killer, int me, string killtype) => calls.Add($"killed {killer} {me} {killtype}");
    }

    /// <summary>
    /// The defaults give full health, team 0 and a net id of 5, the number that appears as the
    /// victim in the recorded kills. The body is kept after death so its state can be read.
    /// </summary>
    static Victim Make(byte hp = 100, byte team = 0, int netID = 5)
    {
        var v = new GameObject("victim").AddComponent<Victim>();
        v.DestroyOnDead = false;
        v.HP = hp;
        v.Team = team;
        v.NetID = netID;
        return v;
    }

    /// <summary>
    /// Team 0 belongs to nobody: 0 against 0 still hurts, while 3 against 3 is refused. Damage
    /// above the remaining health stops at 0, where 30 - 200 would wrap to 86 in a byte.
    /// </summary>
    [Theory]
    // hit points, damage, attacker team, victim team → hit points after, dead
    [InlineData(30, 30, 0, 0, 0, true)]
    [InlineData(30, 29, 0, 0, 1, false)]
    [InlineData(30, 200, 0, 0, 0, true)]
    [InlineData(30, 10, 3, 3, 30, false)]
    [InlineData(30, 10, 0, 3, 20, false)]
    [InlineData(30, 10, 3, 0, 20, false)]
    [InlineData(30, 10, 2, 3, 20, false)]
    public void The_server_applies_a_hit_unless_it_comes_from_the_same_team(byte hp, byte damage, byte attackerTeam, byte victimTeam, byte after, bool dead)
    {
        using var t = new GameTestWorld();
        Victim v = Make(hp, victimTeam);
        v.ApplyDamage(damage, Vector3.UnitX, 8, attackerTeam);
        Assert.Equal((after, !dead), (v.HP, v.IsAlive));
        // Even a refused friendly hit is the last hit.
        Assert.Equal(8, v.LastHitByID);
        Assert.Equal(Vector3.UnitX, v.directionHit);
        // The death hook comes first and the kill report second, with the killer, the victim's net
        // id and the kind of kill.
        Assert.Equal(dead ? ["dead", "killed 8 5 Kill"] : Array.Empty<string>(), v.calls);
    }

    [Fact]
    public void Before_the_battle_starts_a_hit_changes_neither_health_nor_the_last_hit()
    {
        using var t = new GameTestWorld();
        GameSetup s = GameSetup.Build(GameSetup.Without.Network | GameSetup.Without.Hud);
        Victim v = Make();
        // Unlike a friendly hit, which is still noted as the last hit, one before the battle
        // leaves no trace: the id stays at -1, meaning nobody.
        v.ApplyDamage(50, Vector3.UnitX, 8, 0);
        Assert.Equal(((byte)100, -1), (v.HP, v.LastHitByID));
        s.Game!.IsBattleStart = true;
        v.ApplyDamage(50, Vector3.UnitX, 8, 0);
        Assert.Equal(((byte)50, 8), (v.HP, v.LastHitByID));
    }

    [Fact]
    public void Two_killing_hits_in_one_frame_broadcast_one_death()
    {
        using var t = new GameTestWorld();
        Victim v = Make(hp: 10);
        v.ApplyDamage(20, Vector3.UnitX, 1, 0);
        // The second hit finds the victim already dead. It does not take over the kill, which
        // stays with 1, but it does become the last hit.
        v.ApplyDamage(20, Vector3.UnitX, 2, 0);
        Assert.Equal(["dead", "killed 1 5 Kill"], v.calls);
        Assert.Equal(2, v.LastHitByID);
    }

    [Fact]
    public void A_death_or_respawn_nobody_earned_is_not_broadcast()
    {
        using var t = new GameTestWorld();
        Victim v = Make(hp: 40);
        // The death and respawn commands only act on what the server's own hit points show.
        v.CmdOnDead(1, 5, "Kill");
        v.ReSpawn(-1);
        // Lowered below the maximum so that a respawn wrongly accepted would show as health
        // jumping back up from 20.
        v.NetworkHP = 20;
        v.CmdRespawn(0, -1);
        Assert.Empty(v.calls);
        Assert.Equal((byte)20, v.HP);
    }

    [Fact]
    public void Health_above_the_maximum_falls_back_within_a_frame()
    {
        using var t = new GameTestWorld();
        Victim v = Make();
        // Written past the limit directly, with no setter to stop it, so the correction has to
        // come from the next frame.
        v.HP = 180;
        t.Step();
        Assert.Equal(v.HPmax, v.HP);
        Assert.True(v.IsAlive);
    }

    /// <summary>
    /// The corpse normally lasts 180 seconds, but only 3 when dieByLifeTime is set.
    /// </summary>
    [Theory]
    [InlineData(false, 180f)]
    [InlineData(true, 3f)]
    public void The_corpse_takes_the_bodys_pose_and_lives_its_lifetime(bool dieByLifeTime, float lifetime)
    {
        using var t = new GameTestWorld(0.25f);
        GameObject corpseTemplate = GameObject.CreateTemplate("Corpse");
        // The template has a child with the same name as the body's, and the pose has to carry
        // over to it as well. Copying the root alone would leave this arm straight.
        new GameObject("Arm").transform.SetParent(corpseTemplate.transform, false);
        Victim v = Make();
        v.DeadReplacement = corpseTemplate;
        v.dieByLifeTime = dieByLifeTime;
        v.transform.position = new Vector3(2, 0, 3);
        v.transform.rotation = Quaternion.Euler(0, 90, 0);
        var arm = new GameObject("Arm");
        arm.transform.SetParent(v.transform, false);
        arm.transform.localRotation = Quaternion.Euler(30, 0, 0);

        v.ApplyDamage(255, Vector3.UnitX, 1, 0);
        // Instantiated copies get "(Clone)" added to the template's name, which is how the corpse
        // is found and counted.
        GameObject corpse = GameObject.Find("Corpse(Clone)")!;
        Assert.Equal(v.transform.position, corpse.transform.position);
        Assert.True(Quaternion.Angle(v.transform.rotation, corpse.transform.rotation) < 0.01f);
        Assert.True(Quaternion.Angle(arm.transform.localRotation, corpse.transform.GetChild(0).localRotation) < 0.01f);
        // A heal that stays short of full neither revives nor leaves another corpse.
        v.NetworkHP = 99;
        Assert.False(v.IsAlive);
        Assert.Single(t.World.AllObjects(), o => o.name == "Corpse(Clone)");

        // The victim died at time zero, so world time equals the corpse's age. The checks lie half
        // a second, or two frames, either side of its end.
        t.StepUntil(lifetime - 0.5f);
        Assert.True(corpse);
        t.StepUntil(lifetime + 0.5f);
        Assert.False(corpse);
    }
}
