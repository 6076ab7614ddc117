namespace Lastdrop.Game.Tests.AI;

/// <summary>The fighter's brain off the network: wandering, finding and losing targets, aiming and the pause between bursts.</summary>
public class BrainTests
{
    static void StepUntil(GameTestWorld t, Func<bool> done, float seconds, string what)
    {
        for (int i = 0; i < (int)(seconds / BotKit.Frame); i++)
        {
            if (done()) return;
            t.Step();
        }
        Assert.True(done(), what);
    }

    [Fact]
    public void Without_a_target_a_fighter_wanders_near_its_start_or_inside_the_matchs_circle_and_walks_there()
    {
        using var t = new GameTestWorld(BotKit.Frame);
        BotKit.Offline();
        var start = new Vector3(-20, 0, -20);
        AICharacterShooterNav near = BotKit.Bot(start);
        near.PatrolRange = 4f;
        near.IdleTime = 1.2f;
        near.Fighting = false;

        var areaObject = new GameObject("PlayArea");
        areaObject.transform.position = new Vector3(20, 0, 20);
        PlayArea area = areaObject.AddComponent<PlayArea>();
        (area.Radius, area.GridHalfSize) = (6f, 45f);
        t.Step();
        area.BuildNow();
        var points = new List<Vector3>();
        // The match service's circle bounds the second fighter's points; the first came before it.
        for (int i = 0; i < 300; i++)
        {
            if (points.Count == 0 || points[^1] != near.PositionMove) points.Add(near.PositionMove);
            t.Step();
        }
        Assert.True(points.Count >= 4, $"{points.Count} points drawn");
        Assert.All(points.Skip(1), p => Assert.True(MathF.Abs(p.X - start.X) <= 4f && MathF.Abs(p.Z - start.Z) <= 4f, $"{p} is not near the start"));
        Assert.True(Vector3.Distance(near.transform.position, start) > 0.5f, "the fighter stood still");

        new GameObject("Match").AddComponent<NetworkGameplayManager>();
        AICharacterShooterNav roamer = BotKit.Bot(new Vector3(20, 0, 20));
        roamer.IdleTime = 1.2f;
        roamer.Fighting = false;
        var seen = new HashSet<Vector3>();
        for (int i = 0; i < 300; i++)
        {
            if (roamer.Decisions > 0) seen.Add(roamer.PositionMove);
            t.Step();
        }
        Assert.True(seen.Count >= 3, $"{seen.Count} points drawn");
        Assert.All(seen, p => Assert.True(new Vector2(p.X - 20, p.Z - 20).Length() <= 6f + 1e-3f, $"{p} lies outside the circle"));
        // On the ground, not at the circle centre's height plus the ray's start.
        Assert.All(seen, p => Assert.Equal(0f, p.Y, 2));
        Assert.True(Vector3.Distance(roamer.transform.position, new Vector3(20, 0, 20)) > 0.5f, "the fighter stood still");
    }

    [Fact]
    public void The_first_decision_finds_nothing_because_the_target_lists_are_new_and_a_later_one_does()
    {
        using var t = new GameTestWorld(BotKit.Frame);
        BotKit.Offline();
        AICharacterShooterNav bot = BotKit.Bot(Vector3.Zero);
        // Not the players' tag: the look for players around, early in the same decision, would register that one first.
        bot.TargetTag = ["Prey"];
        HumanCharacter target = BotKit.Dummy(new Vector3(0, 0, 6));
        target.gameObject.tag = "Prey";

        StepUntil(t, () => bot.Decisions >= 1, 1f, "no decision");
        Assert.Null(bot.ObjectTarget);
        StepUntil(t, () => bot.ObjectTarget != null, 0.5f, "the target in view was never taken");
        Assert.Same(target.gameObject, bot.ObjectTarget);
        Assert.InRange(bot.Decisions, 2, 3);
        Assert.Equal(0, bot.aiState);
    }

    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void A_target_behind_a_wall_is_taken_only_when_rushing(bool wall, bool rush, bool taken)
    {
        using var t = new GameTestWorld(BotKit.Frame);
        BotKit.Offline();
        AICharacterShooterNav bot = BotKit.Bot(Vector3.Zero);
        bot.RushMode = rush;
        HumanCharacter target = BotKit.Dummy(new Vector3(0, 0, 8));
        if (wall) BotKit.Box("Wall", new Vector3(0, 1.5f, 4), new Vector3(4, 3, 0.3f));

        t.Step((int)(1f / BotKit.Frame));
        Assert.Equal(taken, bot.ObjectTarget == target.gameObject);
    }

    [Fact]
    public void A_target_in_range_that_hides_is_chased_where_it_is_and_dropped_the_lose_time_after_it_was_last_seen()
    {
        using var t = new GameTestWorld(BotKit.Frame);
        BotKit.Offline();
        AICharacterShooterNav bot = BotKit.Bot(Vector3.Zero);
        bot.TimeLoseTarget = 1f;
        // Stand and shoot only, so the mode never walks it off on its own.
        bot.CombatTime = 1000f;
        BotKit.Arm(bot, ItemTable.Rifle);
        HumanCharacter target = BotKit.Dummy(new Vector3(0, 0, 12));
        BotKit.Box("Wall", new Vector3(6, 1.5f, 12), new Vector3(0.3f, 3, 24));
        StepUntil(t, () => bot.ObjectTarget != null, 1f, "the target was not taken");
        bot.aiState = 0;
        bot.aiTime = 1000f;
        StepUntil(t, () => bot.timeTmpLoseTarget > 0f, 1f, "the target was never seen");

        // Behind the wall, still in the rifle's range.
        target.transform.position = new Vector3(9, 0, 12);
        float hidden = t.World.Time.time;
        t.Step(8);
        float seen = bot.timeTmpLoseTarget;
        Assert.True(seen <= hidden + 1e-4f, "seen through the wall");
        Assert.Same(target.gameObject, bot.ObjectTarget);
        Assert.Equal(target.transform.position, bot.PositionMove);
        Assert.False(bot.isShooting);

        StepUntil(t, () => bot.ObjectTarget == null, 2f, "the hidden target was kept");
        float dropped = t.World.Time.time;
        Assert.InRange(dropped - seen, 1f, 1.15f);
    }

    [Theory]
    // A decision measures the distance where the target stood at the one before: the second one after the walk drops it.
    [InlineData("dies", 1)]
    [InlineData("walks away", 2)]
    public void A_target_that_dies_or_goes_beyond_both_ranges_is_dropped_within_a_decision_or_two(string how, int decisions)
    {
        using var t = new GameTestWorld(BotKit.Frame);
        BotKit.Offline();
        AICharacterShooterNav bot = BotKit.Bot(Vector3.Zero);
        bot.DistanceMoveTo = 20f;
        // The pistol reaches 60 m; the cap keeps the weapon's range under the pursuit range.
        BotKit.Arm(bot, ItemTable.Pistol);
        bot.DistanceAttack = 15f;
        HumanCharacter target = BotKit.Dummy(new Vector3(0, 0, 8));
        StepUntil(t, () => bot.ObjectTarget != null, 1f, "the target was not taken");

        if (how == "dies") target.ApplyDamage(255, Vector3.UnitZ, 9, 0);
        else target.transform.position = new Vector3(0, 0, 21);
        int at = bot.Decisions;
        StepUntil(t, () => bot.Decisions >= at + decisions, 0.3f, "no decision");
        Assert.Null(bot.ObjectTarget);
        Assert.Equal(0, bot.aiState);
        Assert.False(bot.isShooting);
        // Back to wandering, and no new look at it.
        t.Step(20);
        Assert.Null(bot.ObjectTarget);
    }

    [Theory]
    [InlineData(ItemTable.Pistol)]
    [InlineData(ItemTable.Rifle)]
    public void The_gun_in_a_fighters_hand_points_where_it_aims_whatever_the_pose(int kind)
    {
        using var t = new GameTestWorld(BotKit.Frame);
        BotKit.Offline();
        AICharacterShooterNav bot = BotKit.Bot(Vector3.Zero);
        bot.Accuracy = 1f;
        BotKit.Arm(bot, kind);
        BotKit.Dummy(new Vector3(4, 0, 12));
        StepUntil(t, () => bot.ObjectTarget != null, 1f, "the target was not taken");
        bot.aiState = 0;
        bot.aiTime = 1e6f;
        // Long enough for bursts: the shot pose holds the hands up at the chest.
        t.Step(60);
        ItemSticker hand = bot.GetComponentsInChildren<ItemSticker>().Single(s => s.equipType == EquipType.PrimaryUse);
        Transform model = Assert.Single(Enumerable.Range(0, hand.transform.childCount).Select(hand.transform.GetChild));
        float off = MathF.Acos(Math.Clamp(Vector3.Dot(model.forward, bot.Pointer!.forward), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(off < 1f, $"the gun points {off:0}° off the aim");
    }

    [Fact]
    public void With_accuracy_one_the_aim_goes_exactly_at_the_target_and_at_one_half_it_is_off_by_at_most_half_a_metre()
    {
        using var t = new GameTestWorld(BotKit.Frame);
        BotKit.Offline();
        AICharacterShooterNav bot = BotKit.Bot(Vector3.Zero);
        bot.Accuracy = 1f;
        BotKit.Arm(bot, ItemTable.Rifle);
        var at = new Vector3(3, 0, 9);
        HumanCharacter target = BotKit.Dummy(at);
        StepUntil(t, () => bot.ObjectTarget != null, 1f, "the target was not taken");
        // Standing (a walking body carries the pointer on after it was aimed); the decision that takes a target ends there, the next one aims.
        bot.aiState = 0;
        bot.aiTime = 1e6f;
        int taken = bot.Decisions;
        StepUntil(t, () => bot.Decisions > taken, 0.3f, "no decision");

        // How far the aim passes from the target's upright axis, sideways and below its feet or above its first metre.
        (float side, float height) Miss()
        {
            Vector3 from = bot.Pointer!.position, dir = bot.Pointer.forward;
            float k = Vector2.Dot(new Vector2(at.X - from.X, at.Z - from.Z), new Vector2(dir.X, dir.Z)) / new Vector2(dir.X, dir.Z).LengthSquared();
            Vector3 p = from + dir * k;
            return (new Vector2(p.X - at.X, p.Z - at.Z).Length(), p.Y - at.Y);
        }
        float worst = 0f;
        // Every frame from the first look on, while the body is still turning toward the target.
        for (int i = 0; i < 200; i++)
        {
            // Healed every frame: the fighter shoots it meanwhile.
            target.HP = 100;
            t.Step();
            (float side, float height) = Miss();
            worst = MathF.Max(worst, side);
            Assert.InRange(height, -1e-3f, 1f);
        }
        Assert.True(worst < 1e-3f, $"off by {worst} m");

        bot.Accuracy = 0.5f;
        worst = 0f;
        for (int i = 0; i < 40; i++)
        {
            target.HP = 100;
            t.Step(5);
            Assert.Same(target.gameObject, bot.ObjectTarget);
            (float side, float height) = Miss();
            worst = MathF.Max(worst, side);
            Assert.InRange(height, -0.5f - 1e-3f, 1.5f);
        }
        Assert.InRange(worst, 0.05f, 0.5f * MathF.Sqrt(2f) + 1e-3f);
    }

    [Fact]
    public void A_burst_never_starts_earlier_than_the_attack_delay_after_the_last_one_ended_and_the_gun_keeps_its_rate()
    {
        using var t = new GameTestWorld(BotKit.Frame);
        BotKit.Offline();
        AICharacterShooterNav bot = BotKit.Bot(Vector3.Zero);
        bot.AttackDelay = 1f;
        bot.SprayTimeMax = 1f;
        bot.CombatTime = 1000f;
        FPSWeaponEquipment gun = BotKit.Arm(bot, ItemTable.Rifle);
        HumanCharacter target = BotKit.Dummy(new Vector3(0, 0, 10));
        StepUntil(t, () => bot.ObjectTarget != null, 1f, "the target was not taken");
        bot.aiState = 0;
        bot.aiTime = 1000f;

        var shots = new List<float>();
        for (int i = 0; i < (int)(8f / BotKit.Frame); i++)
        {
            int before = gun.ShotsFired;
            // Healed every frame, so the target outlives the bursts.
            target.HP = 100;
            t.Step();
            if (gun.ShotsFired > before) shots.Add(t.World.Time.time);
            Assert.InRange(gun.ShotsFired - before, 0, 1);
        }
        float[] gaps = shots.Zip(shots.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(gaps, g => Assert.True(g >= gun.FireRate - 1e-4f, $"two shots {g} s apart"));
        float[] pauses = gaps.Where(g => g > 0.5f).ToArray();
        Assert.True(pauses.Length >= 2, $"{pauses.Length} pauses between bursts");
        // The burst ends a frame or a shot after its last shot; the pause counts from that end.
        Assert.All(pauses, g => Assert.True(g >= bot.AttackDelay, $"a burst started {g} s after the last shot of the one before"));
        Assert.True(target.IsAlive);
    }
}
