/*
 * Checks how Level turns the integer stored in PlayerPrefs under "Level" into an active group of
 * bot spawners, and how its menu methods write that integer. Build wires four groups to a Level,
 * the stored value is set before the first step, and the choice is made during that step. Active
 * then lists the groups' states by index, so position i in an expected array belongs to BotSpawner
 * i.
 */
namespace Lastdrop.Game.Tests.Core;

public class LevelTests
{
    /// <summary>
    /// With withEasy false only the reference in Level is null; groups[0] still exists and is
    /// returned, so a test can assert its state as well. The fields are filled after AddComponent,
    /// which works because the choice is made no earlier than the next step.
    /// </summary>
    static (Level level, GameObject[] groups) Build(bool withEasy = true, bool hardStartsActive = false)
    {
        var groups = new GameObject[4];
        for (int i = 0; i < 4; i++)
        {
            groups[i] = new GameObject("Bots" + i);
            groups[i].SetActive(false);
        }
        groups[2].SetActive(hardStartsActive);
        var level = new GameObject("Level").AddComponent<Level>();
        level.BotSpawner0 = withEasy ? groups[0] : null;
        level.BotSpawner1 = groups[1];
        level.BotSpawner2 = groups[2];
        level.BotSpawner3 = groups[3];
        return (level, groups);
    }

    static bool[] Active(GameObject[] groups) => groups.Select(g => g.activeSelf).ToArray();

    /// <summary>
    /// Null means that nothing is stored, which gives the same result as 0. The values 7 and -1
    /// match no group and are not clamped to the nearest one, so everything stays off.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { true, false, false, false })]
    [InlineData(0, new[] { true, false, false, false })]
    [InlineData(1, new[] { false, true, false, false })]
    [InlineData(2, new[] { false, false, true, false })]
    [InlineData(3, new[] { false, false, false, true })]
    [InlineData(7, new[] { false, false, false, false })]
    [InlineData(-1, new[] { false, false, false, false })]
    public void The_stored_difficulty_turns_on_its_spawner_group(int? stored, bool[] expected)
    {
        using var t = new GameTestWorld();
        if (stored is int v) PlayerPrefs.SetInt("Level", v);
        var (_, groups) = Build();
        t.Step();
        Assert.Equal(expected, Active(groups));
    }

    [Fact]
    public void Without_the_easy_group_nothing_happens_at_all()
    {
        using var t = new GameTestWorld();
        // Difficulty 1 has its group in place, yet it stays off: a missing BotSpawner0 stops the
        // whole selection, not just the easy case.
        PlayerPrefs.SetInt("Level", 1);
        var (_, groups) = Build(withEasy: false);
        t.Step();
        Assert.Equal(new[] { false, false, false, false }, Active(groups));
    }

    [Fact]
    public void Groups_not_chosen_keep_the_state_the_scene_gave_them()
    {
        using var t = new GameTestWorld();
        var (_, groups) = Build(hardStartsActive: true);
        t.Step();
        // Nothing is stored, so group 0 is turned on. Group 2 was already active and stays so,
        // because Level only activates its choice and does not switch the others off.
        Assert.Equal(new[] { true, false, true, false }, Active(groups));
    }

    [Fact]
    public void The_menu_buttons_store_the_difficulty()
    {
        using var t = new GameTestWorld();
        var (level, _) = Build();
        // The position in the array is the value the button must store, from 0 for easy to 3 for
        // insane. Reading back with a default of -1 keeps a missing write from passing as 0.
        var buttons = new Action[] { level.ModoEasy, level.ModoMedium, level.ModoHard, level.ModoInsane };
        for (int i = buttons.Length - 1; i >= 0; i--)
        {
            buttons[i]();
            Assert.Equal(i, PlayerPrefs.GetInt("Level", -1));
        }
    }
}
