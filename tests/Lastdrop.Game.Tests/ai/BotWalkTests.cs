namespace Lastdrop.Game.Tests.AI;

/// <summary>Fighters walking the navigation grid: round walls and through doors, and away from what the grid does not know.</summary>
public class BotWalkTests
{
    // A 6 × 6 m house at (0, 10) with a 1.4 m door in its south wall.
    const float DoorHalf = 0.7f, South = 7f, North = 13f, Side = 3f;

    static readonly (Vector3 centre, Vector3 size)[] HouseWalls =
    [
        (new(0, 1.5f, North), new(2 * Side + 0.3f, 3, 0.3f)),
        (new(-Side, 1.5f, 10), new(0.3f, 3, North - South)),
        (new(Side, 1.5f, 10), new(0.3f, 3, North - South)),
        (new(-(Side + DoorHalf) / 2, 1.5f, South), new(Side - DoorHalf, 3, 0.3f)),
        (new((Side + DoorHalf) / 2, 1.5f, South), new(Side - DoorHalf, 3, 0.3f)),
    ];

    /// <summary>A fighter that only walks where it is sent: it makes no decisions of its own.</summary>
    static AICharacterShooterNav Walker(Vector3 at)
    {
        AICharacterShooterNav bot = BotKit.Bot(at);
        bot.Fighting = false;
        bot.AIUpdateRate = 1e-6f;
        return bot;
    }

    static PlayArea Grid(float halfSize)
    {
        var go = new GameObject("PlayArea");
        PlayArea area = go.AddComponent<PlayArea>();
        area.GridHalfSize = halfSize;
        return area;
    }

    [Fact]
    public void A_fighter_sent_into_a_house_from_behind_walks_round_to_the_door_and_never_through_a_wall()
    {
        using var t = new GameTestWorld(BotKit.Frame);
        BotKit.Offline();
        foreach (var (centre, size) in HouseWalls) BotKit.Box("HouseWall", centre, size);
        PlayArea area = Grid(22f);
        AICharacterShooterNav bot = Walker(new Vector3(0, 0, 18));
        t.Step();
        area.BuildNow();
        var goal = new Vector3(0, 0, 10);
        bot.SetDestination(goal);

        var track = new List<Vector3>();
        for (int i = 0; i < (int)(25f / BotKit.Frame) && Vector3.Distance(bot.transform.position, goal) > 0.8f; i++)
        {
            t.Step();
            track.Add(bot.transform.position);
        }
        Assert.True(Vector3.Distance(bot.transform.position, goal) <= 0.8f, $"stopped at {bot.transform.position}");
        // Round the house to the south and in through the door's gap.
        Assert.Contains(track, p => p.Z < South - 0.5f);
        Assert.Contains(track, p => MathF.Abs(p.Z - South) < 0.2f && MathF.Abs(p.X) < DoorHalf);
        Assert.DoesNotContain(track, p => MathF.Abs(p.Z - South) < 0.3f && MathF.Abs(p.X) >= DoorHalf && MathF.Abs(p.X) <= Side);
        Assert.DoesNotContain(track, p => MathF.Abs(p.Z - North) < 0.3f && MathF.Abs(p.X) <= Side);
        Assert.DoesNotContain(track, p => MathF.Abs(MathF.Abs(p.X) - Side) < 0.3f && p.Z > South && p.Z < North);
    }

    /// <summary>A house with its door in the south wall (z = 7), its grid made in the first frame, and a fighter outside it.</summary>
    static (AICharacterShooterNav bot, DoorFrame door) BeforeAHouse(GameTestWorld t)
    {
        BotKit.Offline();
        House.Build(null, "House", new Vector3(0, 0, 10), 0, new Vector3(6, 3, 6), Color.white, Color.white, door: true);
        PlayArea area = Grid(16f);
        AICharacterShooterNav bot = Walker(new Vector3(0, 0, 2));
        t.Step();
        area.BuildNow();
        return (bot, EngineObject.FindObjectOfType<DoorFrame>()!);
    }

    /// <summary>Walks the fighter into the house (10 s at most); whether it went round something on the way.</summary>
    static bool WalkIn(GameTestWorld t, AICharacterShooterNav bot)
    {
        var goal = new Vector3(0, 0, 10);
        bot.SetDestination(goal);
        bool detoured = false;
        for (int i = 0; i < (int)(10f / BotKit.Frame) && Vector3.Distance(bot.transform.position, goal) > 0.8f; i++)
        {
            t.Step();
            detoured |= bot.Detouring;
        }
        Assert.True(Vector3.Distance(bot.transform.position, goal) <= 0.8f, $"stopped at {bot.transform.position}");
        return detoured;
    }

    [Fact]
    public void A_house_door_open_at_the_start_is_open_to_the_grid_built_in_the_first_frame()
    {
        using var t = new GameTestWorld(BotKit.Frame);
        var (bot, _) = BeforeAHouse(t);
        WalkIn(t, bot);
    }

    [Fact]
    public void A_fighter_held_up_by_a_door_shut_since_the_grid_was_made_opens_it_and_walks_in()
    {
        using var t = new GameTestWorld(BotKit.Frame);
        var (bot, door) = BeforeAHouse(t);
        door.NetworkIsOpen = false;
        t.Step((int)(1f / BotKit.Frame));
        Assert.False(WalkIn(t, bot), "it walked round instead of opening the door");
        Assert.True(door.IsOpen);
    }

    [Fact]
    public void A_fighter_stuck_against_something_the_grid_does_not_know_walks_a_detour_within_its_stuck_time()
    {
        using var t = new GameTestWorld(BotKit.Frame);
        BotKit.Offline();
        PlayArea area = Grid(16f);
        AICharacterShooterNav bot = Walker(Vector3.Zero);
        bot.StuckTime = 1f;
        t.Step();
        area.BuildNow();
        // Put down after the grid was built: the plan walks straight into it.
        BotKit.Box("Crate", new Vector3(0, 1f, 3), new Vector3(8, 2, 1));
        bot.SetDestination(new Vector3(0, 0, 10));

        float start = t.World.Time.time;
        for (int i = 0; i < (int)(3f / BotKit.Frame) && !bot.Detouring; i++) t.Step();
        Assert.True(bot.Detouring, $"no detour; the fighter stands at {bot.transform.position}");
        Assert.InRange(t.World.Time.time - start, bot.StuckTime, bot.StuckTime + 1.5f);
        Vector3 stuck = bot.transform.position;
        Assert.True(stuck.Z > 1.5f && stuck.Z < 2.6f, $"it was stuck at {stuck}, not against the crate");

        t.Step((int)(bot.DetourTime / BotKit.Frame));
        Assert.True(Vector3.Distance(bot.transform.position, stuck) > 1f, $"the detour went nowhere from {stuck}");
    }
}
