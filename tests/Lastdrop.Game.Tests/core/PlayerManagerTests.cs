/*
 * Exercises the player manager's per-frame work: finding the local character, saving it at
 * intervals, respawning it and switching the spectator camera, as well as choosing spawn points
 * and building characters. Playing brings a world to the common starting state, where the game is
 * playing and the manager has found a character whose NetID equals the game manager's PlayerNetID.
 * Tests then change that shared state, usually NetworkHP or an id, and step frames to see the
 * reaction. A step advances the clock by 0.25 seconds, and the timing tests rely on that to land
 * exactly on their limits.
 */
using static Lastdrop.Game.Tests.GameSetup;

namespace Lastdrop.Game.Tests.Core;

public class PlayerManagerTests
{
    /// <summary>
    /// The overrides count calls and do not call the base class, so tests can tell when the manager
    /// asks for a load or a save without anything being read or written.
    /// </summary>
    sealed class CountingCharacter : CharacterSystem
    {
        public int loads, saves;
        public override void LoadCharacterData(bool saveToHost) => loads++;
        public override void SaveCharacterData(bool saveToHost) => saves++;
    }

    /// <summary>
    /// Tests use 8 and 9 as ids that do not match this one; -1 counts as no id.
    /// </summary>
    const int MyNetID = 7;

    /// <summary>A running match: the managers, playing, and the local character already found.</summary>
    static (GameSetup s, CountingCharacter me) Playing(GameTestWorld t, Without without = Without.None, Action<PlayerManager>? configure = null)
    {
        // The configure callback runs while the manager object is being built, so its settings are
        // in force before the first frame, when the character is found and perhaps loaded.
        var s = Build(without, root => configure?.Invoke(root.GetComponent<PlayerManager>()!));
        s.Game!.IsPlaying = true;
        s.Game.PlayerNetID = MyNetID;
        var me = new GameObject("me").AddComponent<CountingCharacter>();
        me.NetID = MyNetID;
        t.Step(2);
        // Guards the precondition of the callers: if the character was not found, the test fails
        // here and not later with a misleading result.
        Assert.Same(me, s.Players!.PlayingCharacter);
        return (s, me);
    }

    /// <summary>
    /// The camera and the fly control are added before SpectreCamera so that they are on the object
    /// when it starts. The fly control begins disabled, so that spectating visibly turns it on.
    /// </summary>
    static (SpectreCamera spectre, Camera view, FPSFlyCamera fly) SpectatorCamera()
    {
        var go = new GameObject("Spectre");
        Camera view = go.AddComponent<Camera>();
        FPSFlyCamera fly = go.AddComponent<FPSFlyCamera>();
        fly.enabled = false;
        return (go.AddComponent<SpectreCamera>(), view, fly);
    }

    [Fact]
    public void The_local_character_is_searched_for_only_while_playing()
    {
        using var t = new GameTestWorld();
        var s = Build();
        var me = new GameObject("me").AddComponent<CountingCharacter>();
        // The ids already match, so IsPlaying being false is the only thing that keeps the
        // character from being found in the next three frames.
        me.NetID = s.Game!.PlayerNetID = MyNetID;
        t.Step(3);
        Assert.Null(s.Players!.PlayingCharacter);

        s.Game.IsPlaying = true;
        // Set so that the test can see it cleared: finding a local character ends spectating.
        s.Players.spectreMode = true;
        t.Step();
        Assert.Same(me, s.Players.PlayingCharacter);
        Assert.Equal(1, me.loads);
        Assert.False(s.Players.spectreMode);
    }

    [Fact]
    public void Ownership_follows_the_net_ids_every_frame()
    {
        using var t = new GameTestWorld();
        var (s, me) = Playing(t);
        Assert.True(me.IsMine);

        // The character's own id stays 7, so ownership must be worked out again from both ids, not
        // remembered from when it was found.
        s.Game!.PlayerNetID = 8;
        t.Step();
        Assert.False(me.IsMine);

        // The ids are equal again, but -1 means unassigned, so equality alone does not make the
        // character local.
        me.NetID = s.Game.PlayerNetID = -1;
        t.Step();
        Assert.False(me.IsMine);
    }

    [Fact]
    public void Of_two_local_characters_the_last_found_is_kept_and_both_are_loaded()
    {
        using var t = new GameTestWorld();
        var s = Build();
        s.Game!.IsPlaying = true;
        s.Game.PlayerNetID = MyNetID;
        var first = new GameObject("first").AddComponent<CountingCharacter>();
        var second = new GameObject("second").AddComponent<CountingCharacter>();
        var other = new GameObject("other").AddComponent<CountingCharacter>();
        // The search does not stop at its first match: both characters are loaded, and the later
        // one replaces the earlier as the playing character.
        first.NetID = second.NetID = MyNetID;
        other.NetID = 9;
        t.Step(3);

        Assert.Same(second, s.Players!.PlayingCharacter);
        Assert.Equal((1, 1, 0), (first.loads, second.loads, other.loads));
    }

    [Fact]
    public void A_destroyed_character_is_searched_for_again_and_loading_follows_SavePlayer()
    {
        using var t = new GameTestWorld();
        // SavePlayer governs loading as well as saving, so the character is found but not loaded.
        var (s, me) = Playing(t, configure: pm => pm.SavePlayer = false);
        Assert.Equal(0, me.loads);

        EngineObject.Destroy(me.gameObject);
        var next = new GameObject("next").AddComponent<CountingCharacter>();
        next.NetID = MyNetID;
        // Two frames leave room for the destruction to take effect and for the manager to notice
        // the loss and search again.
        t.Step(2);
        Assert.Same(next, s.Players!.PlayingCharacter);
        Assert.Equal(0, next.loads);
    }

    [Fact]
    public void Autosave_runs_on_the_frame_that_is_exactly_one_interval_after_the_last()
    {
        using var t = new GameTestWorld();
        var (s, me) = Playing(t);
        PlayerManager pm = s.Players!;
        Assert.Equal(0f, pm.timeTemp);

        // The save interval is 5 seconds and timeTemp holds the time of the last save. At 4.75 the
        // difference is still too small; at 5 it equals the interval, which is enough, and
        // timeTemp moves to 5.
        t.StepUntil(4.75f);
        Assert.Equal(0, me.saves);
        t.Step();
        Assert.Equal(5f, t.World.Time.time);
        Assert.Equal((1, 5f), (me.saves, pm.timeTemp));

        // The next interval counts from 5, so 9.75 is again one frame short and the save comes at
        // 10.
        t.StepUntil(9.75f);
        Assert.Equal(1, me.saves);
        t.Step();
        Assert.Equal(2, me.saves);

        // Without SavePlayer the clock still runs but nothing is written.
        pm.SavePlayer = false;
        // The last tick was at 10, so the one at 15 moves timeTemp without raising the save count.
        t.StepUntil(15f);
        Assert.Equal((2, 15f), (me.saves, pm.timeTemp));
    }

    [Fact]
    public void Autosave_needs_the_save_store_and_a_living_character()
    {
        using var t = new GameTestWorld();
        var (s, me) = Playing(t, Without.Save);
        t.StepUntil(6f);
        Assert.Equal(0, me.saves);
        // The time the character was last seen alive is not refreshed without the save store,
        // which affects the respawn delay tested further down.
        Assert.Equal(0f, s.Players!.timeAlivetmp);

        using var t2 = new GameTestWorld();
        var (_, dead) = Playing(t2);
        // The character dies before the first interval ends, so the tick at 5 seconds passes
        // without a save.
        dead.NetworkHP = 0;
        t2.StepUntil(6f);
        Assert.Equal(0, dead.saves);
    }

    [Fact]
    public void Automatic_respawn_fires_only_once_the_delay_is_strictly_exceeded()
    {
        using var t = new GameTestWorld();
        var (s, me) = Playing(t, configure: pm => pm.AutoRespawn = true);
        Marker(new Vector3(10, 0, 0));
        PlayerManager pm = s.Players!;
        t.StepUntil(2f);
        // While the character lives, timeAlivetmp follows the clock, so it stops at 2 when the
        // character dies and the delay counts from there.
        Assert.Equal(2f, pm.timeAlivetmp);

        me.NetworkHP = 0;
        // The panel is opened by hand so that the respawn can be seen to close it.
        s.Hud!.OpenPanelByName("Lose");
        // The delay is 3 seconds and respawnTimer is what remains of it. At 5 it is 3 - (5 - 2) =
        // 0, which is not yet enough; at 5.25 it is -0.25 and the character respawns.
        t.StepUntil(5f);
        Assert.False(me.IsAlive);
        Assert.Equal(0f, pm.respawnTimer);
        Assert.False(t.World.Log.Contains("Chaacter respawned ("));

        t.Step();
        Assert.True(me.IsAlive);
        Assert.Equal(me.HPmax, me.HP);
        Assert.Equal(new Vector3(10, 0, 0), me.transform.position);
        Assert.Equal(-0.25f, pm.respawnTimer);
        Assert.Contains("Chaacter respawned (5.25)", t.World.Log.Lines);
        Assert.False(s.Hud.IsPanelOpened("Lose"));
    }

    [Fact]
    public void Without_the_save_store_the_respawn_delay_runs_from_the_last_refresh()
    {
        using var t = new GameTestWorld();
        var (s, me) = Playing(t, Without.Save, pm => pm.AutoRespawn = true);
        t.StepUntil(4f);
        // Death comes at 4 and the next frame is at 4.25. Since timeAlivetmp is still 0, the
        // elapsed time of 4.25 already exceeds 3 and the respawn happens at once.
        me.NetworkHP = 0;
        t.Step();
        // Never refreshed: the delay is counted from time 0, which lies more than 3 s back.
        Assert.True(me.IsAlive);
        Assert.Equal(0f, s.Players!.timeAlivetmp);
    }

    [Fact]
    public void Death_without_automatic_respawn_offers_the_lose_panel_until_spectating_or_respawn()
    {
        using var t = new GameTestWorld();
        var (s, me) = Playing(t);
        var (spectre, _, fly) = SpectatorCamera();
        PlayerManager pm = s.Players!;
        PlayerHUDCanvas hud = s.Hud!;

        me.NetworkHP = 0;
        t.Step();
        Assert.True(hud.IsPanelOpened("Lose"));

        // Spectating closes the panel immediately, without waiting for a frame, and swaps the
        // follow camera for the free-flying one.
        pm.SpectreMode(true);
        Assert.False(hud.IsPanelOpened("Lose"));
        Assert.Same(spectre, pm.Spectre);
        Assert.False(spectre.enabled);
        Assert.True(fly.enabled);
        // The character is still dead, so these frames show that the per-frame check does not
        // reopen the panel while spectating.
        t.Step(3);
        Assert.False(hud.IsPanelOpened("Lose"));

        pm.SpectreMode(false);
        Assert.True(spectre.enabled);
        Assert.False(fly.enabled);
        // Leaving spectator mode does not revive anybody, so the next frame offers the panel
        // again.
        t.Step();
        Assert.True(hud.IsPanelOpened("Lose"));

        pm.Respawn(-1);
        Assert.True(me.IsAlive);
        t.Step();
        Assert.False(hud.IsPanelOpened("Lose"));
    }

    [Fact]
    public void Respawn_is_only_asked_for_a_dead_character_and_keeps_or_sets_the_team()
    {
        using var t = new GameTestWorld();
        var (s, me) = Playing(t);
        PlayerManager pm = s.Players!;
        me.Team = 2;
        var spot = Marker(new Vector3(0, 0, 40));
        me.transform.position = new Vector3(5, 5, 5);
        me.NetworkHP = 50;

        // The character is hurt but alive, so the request must change neither its health nor its
        // position.
        pm.Respawn(-1);
        Assert.Equal((byte)50, me.HP);
        Assert.Equal(new Vector3(5, 5, 5), me.transform.position);

        me.NetworkHP = 0;
        // The first argument is the team and the second the spawn point index. A team of -1, used
        // above and below, keeps the current team.
        pm.Respawn(4, 0);
        Assert.True(me.IsAlive);
        Assert.Equal((byte)4, me.Team);
        Assert.Equal(spot.transform.position, me.transform.position);
        Assert.True(t.World.Log.Contains("RPC respawn"));

        me.NetworkHP = 0;
        pm.Respawn(-1);
        Assert.Equal((byte)4, me.Team);
    }

    [Fact]
    public void The_follow_camera_is_off_while_alive_and_on_after_death()
    {
        using var t = new GameTestWorld();
        var (s, me) = Playing(t);
        PlayerManager pm = s.Players!;
        // No spectator camera exists yet. The manager keeps looking on later frames, so one
        // created during the match is still picked up.
        Assert.Null(pm.Spectre);
        var (spectre, view, _) = SpectatorCamera();
        me.transform.position = new Vector3(1, 2, 3);

        t.Step();
        Assert.Same(spectre, pm.Spectre);
        // The first frame finds the camera; another is run before checking that its view is off
        // and that it tracks the character's position.
        t.Step();
        Assert.False(view.enabled);
        Assert.Equal(new Vector3(1, 2, 3), spectre.LookAtPosition);
        Assert.True(me.spectreThis);

        me.NetworkHP = 0;
        t.Step();
        Assert.True(view.enabled);
    }

    [Fact]
    public void Spawn_points_by_index_or_at_random()
    {
        using var t = new GameTestWorld();
        var pm = Build().Players!;
        // With no markers in the world, any index gives the origin instead of an error.
        Assert.Equal(Vector3.zero, pm.FindASpawnPoint(-1));
        Assert.Equal(Vector3.zero, pm.FindASpawnPoint(0));

        var a = new Vector3(1, 0, 0);
        var b = new Vector3(0, 0, 9);
        Marker(a, "A");
        Marker(b, "B");
        Assert.Equal(a, pm.FindASpawnPoint(0));
        // Repeated so that a random choice could not pass by luck: a valid index must give its own
        // marker each time.
        for (int i = 0; i < 20; i++) Assert.Equal(b, pm.FindASpawnPoint(1));
        // Index 2 is one past the last marker and -1 is below the first; both fall back to a
        // random choice. With 200 draws, missing one of two evenly chosen points is practically
        // impossible.
        foreach (int spawner in new[] { 2, -1 })
        {
            var seen = new HashSet<Vector3>();
            for (int i = 0; i < 200; i++) seen.Add(pm.FindASpawnPoint(spawner));
            Assert.Equal(new HashSet<Vector3> { a, b }, seen);
        }
    }

    [Fact]
    public void A_player_character_is_built_from_its_template_at_a_spawn_point_with_its_identity()
    {
        using var t = new GameTestWorld();
        var s = Build();
        var template = CharacterTemplate<CharacterSystem>();
        s.Characters!.CharacterPresets = [new CharacterPreset { CharacterPrefab = template }];
        var spot = Marker(new Vector3(4, 0, -2));
        // The marker is turned so that the test can tell its rotation is not passed on: the clone
        // takes only the position.
        spot.transform.rotation = Quaternion.Euler(0, 90, 0);

        // After the net id, user id, name and key come the template index 0, team 3 and spawn
        // point index 0.
        GameObject? clone = s.Players!.InstantiatePlayer(12, "U-1", "Ana", "K-9", 0, 3, 0);

        Assert.NotNull(clone);
        Assert.False(clone.IsTemplate);
        Assert.True(clone.activeInHierarchy);
        Assert.Equal(spot.transform.position, clone.transform.position);
        Assert.Equal(Quaternion.identity, clone.transform.rotation);
        var c = clone.GetComponent<CharacterSystem>()!;
        Assert.Equal((12, (byte)3, "K-9", "Ana", "U-1"), (c.NetID, c.Team, c.CharacterKey, c.UserName, c.UserID));
        Assert.True(MouseLock.MouseLocked);
        // The identity is written to the clone only; the template keeps its unassigned id and can
        // be used for the next player.
        Assert.Equal(-1, template.NetID);
    }

    /// <summary>
    /// The indexes cover one below the range, one equal to the length of the two-entry list, and a
    /// valid entry whose prefab is not set.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(1)]
    public void No_character_is_built_for_a_missing_template(int index)
    {
        using var t = new GameTestWorld();
        var s = Build();
        s.Characters!.CharacterPresets = [new CharacterPreset { CharacterPrefab = CharacterTemplate<CharacterSystem>() }, new CharacterPreset()];
        // Counted after the setup, so even a clone that was created and then abandoned would show
        // as a difference.
        int before = t.World.ObjectCount;

        Assert.Null(s.Players!.InstantiatePlayer(1, "u", "n", "k", index, 0, -1));
        Assert.Equal(before, t.World.ObjectCount);
        Assert.False(MouseLock.MouseLocked);
    }

    [Fact]
    public void No_character_is_built_without_a_character_manager()
    {
        using var t = new GameTestWorld();
        // The templates live in the character manager, so without it the call must return null
        // instead of throwing.
        var pm = Build(Without.Characters).Players!;
        Assert.Null(pm.InstantiatePlayer(1, "u", "n", "k", 0, 0, -1));
    }
}
