using Lastdrop.Game;
using Lastdrop.Networking;

namespace Lastdrop;

/// <summary>
/// Starts the session the command line asked for once the main menu is up: picks the player's
/// character, sets the network manager up and enters the game the way the menu's buttons would;
/// then declares a joining player ready when asked. A headless peer whose session fails or ends
/// quits with <see cref="SessionFailedExitCode"/>.
/// </summary>
public sealed class SessionLauncher
{
    public const int SessionFailedExitCode = 3;
    /// <summary>How long an online join looks for its match, and any session may take to start.</summary>
    const float StartTimeout = 30f;
    const float ListRetrySeconds = 1f;

    readonly World world;
    readonly SessionOptions options;
    readonly bool headless;
    bool started;
    bool everActive;
    bool failed;
    // The session failed or ended; in the window the player carries on from the menu.
    bool finished;
    float startedAt;
    float nextListAt = float.PositiveInfinity;
    bool joining;
    PlayerLobby? declaredReady;

    public SessionLauncher(World world, SessionOptions options, bool headless)
    {
        this.world = world;
        this.options = options;
        this.headless = headless;
    }

    public int ExitCode => failed ? SessionFailedExitCode : 0;

    /// <summary>Called after every frame.</summary>
    public void AfterFrame()
    {
        using (world.Enter())
        {
            if (!started) TryStart();
            else Watch();
        }
    }

    void TryStart()
    {
        GameNetwork? net = Varnix.gameNetwork;
        MainMenuManager? menu = MainMenuManager.menu;
        // The managers read the profile in their first frame; start after it.
        if (world.Scenes.activeScene.name != MainMenuScene.SceneName || net == null || menu == null)
        {
            framesInMenu = 0;
            return;
        }
        if (++framesInMenu < 2) return;
        started = true;
        startedAt = Time.realtimeSinceStartup;
        PickCharacter();
        GameManager? gm = Varnix.gameManager;
        if (gm != null && options.Bots is int bots) gm.BotNumber = Math.Min(bots, gm.BotMax);
        if (gm != null) gm.QuickMatch = options.QuickMatch;
        // A dedicated host serves the match: it fields no character of its own.
        if (gm != null && options.Dedicated) gm.Plays = false;
        if (gm != null && options.SpawnPoint is int spawnPoint) gm.PreferredSpawnPoint = spawnPoint;

        net.networkPort = options.Port;
        if (options.MaxPlayers is int most) net.SetMaxPlayers(most);
        if (options.MinPlayers is int least) net.minPlayers = least;
        net.AutoStart = options.AutoStart;
        if (options.RoundEndDelay is float delay) net.RoundEndDelay = delay;
        net.matchMakerAddress = options.MatchMaker;
        if (options.Match is not null) net.matchName = options.Match;
        if (options.Level is not null) menu.SceneStart = options.Level;
        net.sessionFailed += Fail;
        switch (options.Mode)
        {
            case SessionMode.Host:
                net.HostPassword = options.Password?.Value ?? "";
                menu.EnterGame(options.Online ? VarnixGameType.HostOnline : VarnixGameType.HostLan);
                break;
            case SessionMode.Single:
                menu.EnterGame(VarnixGameType.Single);
                break;
            case SessionMode.Join when !options.Online:
                net.networkAddress = options.Address!;
                net.MatchSelected = null;
                menu.EnterGame(VarnixGameType.Connect);
                break;
            case SessionMode.Join:
                JoinOnline(net);
                break;
        }
    }

    int framesInMenu;

    /// <summary>The saved character named like the player, made when there is none.</summary>
    void PickCharacter()
    {
        GameManager? gm = Varnix.gameManager;
        CharacterManager? cm = Varnix.characterManager;
        PlayerSave? save = Varnix.playerSave;
        if (gm == null || cm == null || save == null) return;
        string who = options.Name ?? (gm.UserName.Length > 0 ? gm.UserName : "Player");
        CharacterSaveData[] saved = save.LoadAllCharacters();
        int found = Array.FindIndex(saved, c => c.PlayerName == who);
        if (found >= 0) cm.SetupCharacter(saved[found]);
        else
        {
            cm.SelectCreateCharacter(0);
            if (cm.CreateCharacter(who)) cm.SetupCharacter(new CharacterSaveData(who, gm.CharacterKey, 0));
            else
            {
                Debug.LogWarning($"Could not save a character named {who}; playing without a saved one.");
                // The menu's pick must not replace the name asked for.
                cm.SelectedCharacter = default;
                gm.UserName = who;
            }
        }
        Debug.Log($"Playing as {gm.UserName} (character {gm.CharacterKey})");
    }

    void JoinOnline(GameNetwork net)
    {
        joining = true;
        net.HostNameFillter = options.Match ?? "";
        // In the window, a private match without --password asks in its pop-up.
        if (headless || options.Password is not null)
        {
            net.passwordPrompt = (_, ok, cancel) =>
            {
                if (options.Password is { } p) ok(p.Value);
                else
                {
                    cancel();
                    Fail("The match is private; give its password with --password.");
                }
            };
        }
        net.matchListReceived += list =>
        {
            if (!joining) return;
            MatchDescription? pick = list?.FirstOrDefault(m => options.Match is null || string.Equals(m.name, options.Match, StringComparison.OrdinalIgnoreCase));
            if (pick is null)
            {
                // The host may not have listed it yet.
                nextListAt = Time.realtimeSinceStartup + ListRetrySeconds;
                return;
            }
            joining = false;
            net.MatchSelect(pick);
            MainMenuManager.menu?.EnterGame(VarnixGameType.Connect);
        };
        net.FindInternetMatch();
    }

    void Watch()
    {
        GameNetwork? net = Varnix.gameNetwork;
        if (net == null || finished) return;
        float now = Time.realtimeSinceStartup;
        if (joining && now >= nextListAt)
        {
            nextListAt = float.PositiveInfinity;
            if (now - startedAt > StartTimeout) Fail($"No match{(options.Match is null ? "" : $" named '{options.Match}'")} was listed within {StartTimeout:0} s.");
            else net.FindInternetMatch();
        }
        if (net.isNetworkActive) everActive = true;
        else if (everActive && headless) Fail("The session ended.");
        else if (everActive)
        {
            // The window stays with its menu; the player goes on from there.
            finished = true;
            Debug.Log("The session ended.");
        }
        else if (!joining && !net.isMatchMaking && now - startedAt > 1f) Fail("The session did not start.");
        else if (now - startedAt > StartTimeout) Fail($"The session did not start within {StartTimeout:0} s.");

        // Every return to the lobby is a new round to declare ready for; the row is the same one.
        if (!net.IsOnLobby("")) declaredReady = null;
        if (options.Ready && net.client is { isLocalClient: false } && net.IsOnLobby(""))
        {
            PlayerLobby? row = net.client.localPlayer?.GetComponent<PlayerLobby>();
            if (row != null && row != declaredReady && !row.readyToBegin)
            {
                declaredReady = row;
                row.OnReadyClicked();
                Debug.Log("Ready");
            }
        }
    }

    void Fail(string why)
    {
        if (finished) return;
        finished = true;
        joining = false;
        Debug.LogError(why);
        if (!headless) return;
        failed = true;
        world.RequestQuit();
    }
}
