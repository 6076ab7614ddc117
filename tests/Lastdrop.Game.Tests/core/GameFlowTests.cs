/*
 * Drives the game's managers through starting, loading, restarting and quitting, and checks what
 * is left afterwards. A test opens a GameTestWorld first and creates its objects after that,
 * mostly through Build, which returns the manager components. Control then passes to t.Step, which
 * runs frames so that start-up work and requested scene loads take effect. Results are read from
 * the components, from PlayerPrefs, from the active scene and from the static Varnix registry, so
 * a test has to step before it looks at anything a frame produces.
 */
using static Lastdrop.Game.Tests.GameSetup;

namespace Lastdrop.Game.Tests.Core;

public class GameFlowTests
{
    [Fact]
    public void The_profile_name_comes_from_the_store_and_goes_back_to_it()
    {
        using var t = new GameTestWorld();
        // The name is stored before Build, so it is already there when the manager starts and
        // takes it over.
        PlayerPrefs.SetString("user_name", "Rook");
        var s = Build();
        t.Step();
        Assert.Equal("Rook", s.Game!.UserName);

        s.Game.UserName = "Bishop";
        // Assigning UserName changes the manager's own value; UpdateProfile is the call that is
        // expected to write it to the store.
        s.Game.UpdateProfile();
        Assert.Equal("Bishop", PlayerPrefs.GetString("user_name"));
    }

    [Fact]
    public void The_manager_object_survives_a_level_load_and_the_handle_is_kept()
    {
        using var t = new GameTestWorld();
        var s = Build();
        // An ordinary scene object serves as the control: it must disappear with the old scene,
        // which proves that the manager object survived a real scene change.
        var sceneObject = new GameObject("menu prop");

        s.Game!.StartLoadLevel(TestScenes.Play);
        AsyncOperation? op = s.Game.loadingScene;
        Assert.NotNull(op);
        // The wait is capped at ten frames, so a load that never finishes fails at the next
        // assertion instead of hanging the test run.
        for (int i = 0; i < 10 && !op.isDone; i++) t.Step();

        Assert.True(op.isDone);
        Assert.Equal(TestScenes.Play, SceneManager.GetActiveScene().name);
        // An engine object converts to false once it is destroyed, so these two lines read as
        // "gone" and "still alive" although both variables still hold references.
        Assert.False(sceneObject);
        Assert.True(s.Root);
        Assert.Same(s.Game, Varnix.gameManager);
    }

    [Fact]
    public void Restart_resets_the_player_manager_to_its_start_values()
    {
        using var t = new GameTestWorld();
        // The callback sets the flags before the manager has run a frame, so these are the values
        // it remembers as its start values.
        var s = Build(beforeRegistry: root =>
        {
            var pm = root.GetComponent<PlayerManager>()!;
            pm.AutoRespawn = true;
            pm.AskForRespawn = false;
            pm.SavePlayer = false;
        });
        t.Step();
        PlayerManager pm = s.Players!;
        // Each flag is turned to the opposite of its start value, so a restart that forgot one of
        // them would show in the tuple below.
        pm.AutoRespawn = false;
        pm.AskForRespawn = true;
        pm.SavePlayer = true;
        pm.spectreMode = true;

        s.Game!.RestartGame();

        Assert.Equal((true, false, false, false), (pm.AutoRespawn, pm.AskForRespawn, pm.SavePlayer, pm.spectreMode));
    }

    [Fact]
    public void Quitting_a_match_clears_chat_resets_the_player_disconnects_and_empties_the_AI_table()
    {
        using var t = new GameTestWorld();
        var s = Build();
        t.Step();
        var matchObject = new GameObject("match");
        // The chat log is put on the object before the match service, which is later expected to
        // hold this same component as its chatLog.
        var chat = matchObject.AddComponent<ChatLog>();
        var match = matchObject.AddComponent<NetworkGameplayManager>();
        chat.Log = "\nhello";
        new GameObject("enemy") { tag = "Player" };
        var collector = new TargetCollector("Player");
        s.AI!.TargetList["Player"] = collector;
        // Quitting both empties the old table and puts a new one in its place, so the old
        // reference is kept to check each half: code still holding the old table must find it
        // empty too.
        var oldTable = s.AI.TargetList;
        s.Players!.spectreMode = true;

        s.Game!.QuitGame();
        t.Step();

        Assert.Same(chat, match.chatLog);
        Assert.Equal("", chat.Log);
        Assert.False(s.Players.spectreMode);
        Assert.Equal(TestScenes.Menu, SceneManager.GetActiveScene().name);
        Assert.Null(collector.Targets);
        Assert.Empty(oldTable);
        Assert.NotSame(oldTable, s.AI.TargetList);
        Assert.Empty(s.AI.TargetList);
        // The match service went with its scene; the registry still points at it, and it reads as missing.
        Assert.True(Varnix.NetworkGameplay is not null && Varnix.NetworkGameplay == null);
        // A second quit runs while the registry still points at the destroyed match service, and
        // must get past it without a logged problem.
        s.Game.QuitGame();
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void Quitting_outside_a_match_still_resets_disconnects_and_clears_the_AI()
    {
        using var t = new GameTestWorld();
        var s = Build();
        t.Step();
        // No match service exists in this world, so there is no chat to clear; the remaining steps
        // of quitting must not depend on that one.
        s.AI!.TargetList["Player"] = new TargetCollector("Player");
        s.Players!.spectreMode = true;

        s.Game!.QuitGame();
        t.Step();

        Assert.Null(Varnix.NetworkGameplay);
        Assert.False(s.Players.spectreMode);
        Assert.Equal(TestScenes.Menu, SceneManager.GetActiveScene().name);
        Assert.Empty(s.AI.TargetList);
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void The_loading_screen_shows_when_the_game_begins_and_hides_when_the_scene_is_loaded()
    {
        using var t = new GameTestWorld();
        var s = Build();
        var preloader = new GameObject("Preloader");
        preloader.SetActive(false);
        s.Levels!.Preloader = preloader;

        // The lobby reaches it by name on the manager object.
        s.Root.BroadcastMessage("OnGameIsBegin");
        Assert.True(preloader.activeSelf);
        // The preloader must outlive the scene load, otherwise it would be destroyed with the old
        // scene and its active state would say nothing about the level manager.
        EngineObject.DontDestroyOnLoad(preloader);
        SceneManager.LoadScene(TestScenes.Play);
        t.Step();
        Assert.False(preloader.activeSelf);

        // Disabled, it no longer listens.
        s.Levels.enabled = false;
        // It is shown by hand because the disabled component should now ignore the load, so it has
        // to be still visible afterwards.
        preloader.SetActive(true);
        SceneManager.LoadScene(TestScenes.Menu);
        t.Step();
        Assert.True(preloader.activeSelf);
        // Messages sent by name reach disabled components as well, so OnGameplay still hides the
        // preloader.
        s.Root.SendMessage("OnGameplay");
        Assert.False(preloader.activeSelf);
    }

    [Fact]
    public void A_scene_counts_as_loaded_only_under_its_exact_name()
    {
        using var t = new GameTestWorld();
        var s = Build();
        t.World.Scenes.LoadSceneImmediate(TestScenes.Play);
        Assert.True(s.Levels!.isSceneCurrentlyLoaded(TestScenes.Play));
        // These are near misses: the right name in another case, the name with an extension, and
        // the name Unity gives to the scene that holds persistent objects.
        Assert.False(s.Levels.isSceneCurrentlyLoaded(TestScenes.Play.ToUpperInvariant()));
        Assert.False(s.Levels.isSceneCurrentlyLoaded(TestScenes.Play + ".scene"));
        Assert.False(s.Levels.isSceneCurrentlyLoaded("DontDestroyOnLoad"));
    }

    [Fact]
    public void Persistence_components_and_the_bootstrap_scene_jump()
    {
        using var t = new GameTestWorld();
        var keep = new GameObject("hud root");
        keep.AddComponent<DontDestroyOnLoad>();
        var boot = new GameObject("boot").AddComponent<NextScene>();
        // The default target is checked first and then replaced before any frame runs, so that the
        // jump goes to a scene the test world has.
        Assert.Equal("mainmenu", boot.SceneName);
        boot.SceneName = TestScenes.Menu;
        // Two frames leave room for the component to request the load and for the new scene to
        // replace the old one.
        t.Step(2);

        Assert.Equal(TestScenes.Menu, SceneManager.GetActiveScene().name);
        Assert.True(keep);
        Assert.False(boot);
    }

    [Fact]
    public void The_pause_menu_locks_on_resume_and_unlocks_on_disconnect_even_without_a_game_manager()
    {
        // Build is not called, so the registry has no game manager and the menu must handle the
        // pointer and its own visibility alone.
        using var t = new GameTestWorld();
        var menu = new GameObject("InGameMenu").AddComponent<GameMenuCanvas>();
        menu.Resume();
        Assert.True(MouseLock.MouseLocked);
        Assert.False(menu.gameObject.activeSelf);

        // Resume has just hidden the menu; it is shown again so that hiding it on disconnect can
        // be observed.
        menu.gameObject.SetActive(true);
        menu.Disconnect();
        Assert.False(MouseLock.MouseLocked);
        Assert.False(menu.gameObject.activeSelf);
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void The_pause_menu_disconnect_quits_the_match()
    {
        using var t = new GameTestWorld();
        var s = Build();
        t.Step();
        var menu = new GameObject("InGameMenu").AddComponent<GameMenuCanvas>();
        // Spectating is switched on only because quitting resets it, which shows that the button
        // reached the game manager's quit path.
        s.Players!.spectreMode = true;
        menu.Disconnect();
        t.Step();
        Assert.False(s.Players.spectreMode);
        Assert.Equal(TestScenes.Menu, SceneManager.GetActiveScene().name);
    }
}
