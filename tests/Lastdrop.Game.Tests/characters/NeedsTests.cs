/*
 * Puts a CharacterLiving beside a CharacterSystem on one object, advances a GameTestWorld and
 * compares the need levels with the body's health. Levels are written straight into the component
 * to skip the long countdown, except in the test that measures the countdown itself. Most timed
 * checks stop between two whole-second ticks, so a frame more or less does not change the expected
 * count.
 */
namespace Lastdrop.Game.Tests.Characters;

/// <summary>Hunger and thirst: their countdown, their cost in health, eating, drinking and the respawn.</summary>
public class NeedsTests
{
    /// <summary>
    /// DestroyOnDead is off so that a body killed by hunger, thirst or a hit can still be read and
    /// respawned.
    /// </summary>
    static (CharacterSystem body, CharacterLiving needs) Body(int netID = 4)
    {
        var go = new GameObject("body");
        CharacterSystem c = go.AddComponent<CharacterSystem>();
        c.NetID = netID;
        c.DestroyOnDead = false;
        return (c, go.AddComponent<CharacterLiving>());
    }

    /// <summary>
    /// Both levels start at 100 and lose their first point after one second. Water then loses one
    /// every 10 seconds, 1 + 99 × 10 = 991, and food one every 15, 1 + 99 × 15 = 1486.
    /// </summary>
    [Fact]
    public void Food_lasts_1486_seconds_and_water_991_from_the_start()
    {
        using var t = new GameTestWorld(0.25f);
        var (body, needs) = Body();
        // The largest byte value, so that at most one thirst tick of 2 fits the range checked at
        // 991 seconds. At 2 a second it is still gone in about 128 seconds, long before the food
        // runs out.
        body.HPmax = body.HP = 255;
        t.Step();
        // Counted from the component's start, which is this first frame.
        float s0 = t.World.Time.time;
        t.StepUntil(s0 + 1f);
        Assert.Equal((99, 99), ((int)needs.Hungry, (int)needs.Water));
        t.StepUntil(s0 + 990.5f);
        Assert.Equal(1, needs.Water);
        t.StepUntil(s0 + 991f);
        Assert.Equal(0, needs.Water);
        Assert.InRange(body.HP, 253, 255);
        t.StepUntil(s0 + 1485.5f);
        Assert.Equal(1, needs.Hungry);
        t.StepUntil(s0 + 1486f);
        Assert.Equal(0, needs.Hungry);
        // Thirst killed it long ago; death stops the damage, not the countdown.
        Assert.False(body.IsAlive);
        t.StepUntil(s0 + 1500f);
        Assert.Equal((0, 0), ((int)needs.Hungry, (int)needs.Water));
    }

    [Theory]
    // food, water → health lost per second
    [InlineData(0, 50, 1)]
    [InlineData(50, 0, 2)]
    [InlineData(0, 0, 3)]
    [InlineData(50, 50, 0)]
    public void An_empty_need_costs_health_every_second_credited_to_the_character_itself(byte food, byte water, int perSecond)
    {
        using var t = new GameTestWorld(0.25f);
        var (body, needs) = Body(netID: 4);
        t.Step();
        (needs.Hungry, needs.Water) = (food, water);
        // The baseline is taken just after the one-second mark, so the window up to 5.1 holds
        // exactly four ticks: with both needs empty, 4 × 3 = 12 points.
        t.StepUntil(1.1f);
        byte before = body.HP;
        t.StepUntil(5.1f);
        Assert.Equal(4 * perSecond, before - body.HP);
        Assert.Equal(perSecond > 0 ? 4 : -1, body.LastHitByID);
    }

    [Fact]
    public void Empty_needs_hurt_nobody_before_the_battle_starts()
    {
        using var t = new GameTestWorld(0.25f);
        // This setup brings a game whose battle has not begun, which holds the damage back. The
        // other tests build no game, and there the damage applies.
        GameSetup s = GameSetup.Build(GameSetup.Without.Network | GameSetup.Without.Hud);
        var (body, needs) = Body();
        (needs.Hungry, needs.Water) = (0, 0);
        t.StepUntil(5f);
        Assert.Equal(100, body.HP);
        s.Game!.IsBattleStart = true;
        // Three ticks fall between 5 and 8 seconds, each costing 1 for food and 2 for water, so 9
        // points go.
        t.StepUntil(8f);
        Assert.Equal(100 - 3 * 3, body.HP);
    }

    /// <summary>
    /// The second row guards against byte overflow: 10 + 255 would wrap round to 9 instead of
    /// stopping at 100.
    /// </summary>
    [Theory]
    // level, amount → level
    [InlineData(80, 50, 100)]
    [InlineData(10, 255, 100)]
    [InlineData(0, 1, 1)]
    public void Eating_and_drinking_stop_at_the_limit(byte level, byte amount, byte after)
    {
        using var t = new GameTestWorld();
        var (_, needs) = Body();
        (needs.Hungry, needs.Water) = (level, level);
        needs.Eating(amount);
        needs.Drinking(amount);
        Assert.Equal((after, after), (needs.Hungry, needs.Water));
    }

    [Fact]
    public void Healing_stops_at_full_health_and_the_respawn_fills_both_needs()
    {
        using var t = new GameTestWorld();
        var (body, needs) = Body();
        t.Step();
        body.NetworkHP = 60;
        needs.Healing(30);
        Assert.Equal(90, body.HP);
        needs.Healing(30);
        Assert.Equal(100, body.HP);

        (needs.Hungry, needs.Water) = (3, 0);
        // 255 is the most a byte can hold, so this one hit kills from any health.
        body.ApplyDamage(255, Vector3.UnitX, 1, 0);
        // A dead body is not healed back.
        needs.Healing(200);
        Assert.False(body.IsAlive);
        body.ReSpawn(-1);
        Assert.Equal((100, 100, 100), ((int)body.HP, (int)needs.Hungry, (int)needs.Water));
        // Above the limit falls back within a frame.
        needs.Hungry = 150;
        t.Step();
        Assert.Equal(100, needs.Hungry);
    }
}
