using Lastdrop.Game;

namespace Lastdrop;

/// <summary>
/// Development: opens one screen once the main menu is up, for screenshots and layout work.
/// A main-menu panel opens in the menu; "Match" plays a single game, and an in-match panel
/// opens once that game's character is in; "Notice" and "Password" show the pop-ups. The
/// lobby hosts a game nobody can join and adds a few sample rows.
/// </summary>
public sealed class PanelPreview : IWorldSystem
{
    public const string Match = "Match", Notice = "Notice", Password = "Password", Boards = "Boards", TeamChoice = "TeamChoice";

    public static IReadOnlyList<string> Names { get; } =
        [.. MainMenuCanvas.PanelNames, Match, .. HudCanvas.PanelNames, Boards, TeamChoice, Notice, Password];

    readonly World world;
    readonly string panel;
    bool started, done;

    public PanelPreview(World world, string panel)
    {
        this.world = world;
        this.panel = panel;
    }

    public int Order => 950;

    public void OnAfterLateUpdate()
    {
        if (done) return;
        using var scope = world.Enter();
        MainMenuManager? menu = MainMenuManager.menu;
        if (!started)
        {
            if (menu == null || Popup.Pop == null) return;
            started = true;
            world.Log.Info($"Preview: {panel}");
            if (MainMenuCanvas.PanelNames.Contains(panel))
            {
                menu.OpenPanelByName(panel);
                if (panel == "Lobby") SampleLobby();
                done = true;
            }
            else if (panel == Notice)
            {
                Popup.Pop!.Asking("The host closed the match. You are back in the menu.", null, null);
                done = true;
            }
            else if (panel == Password)
            {
                Popup.Pop!.AskingPassword("need password ", null, null);
                done = true;
            }
            else
            {
                menu.StartSinglePlayer();
            }
            return;
        }
        CharacterSystem? c = Varnix.playerManager?.PlayingCharacter;
        if (c == null || !c.IsAlive) return;
        // Dying is what opens "Lose" (the player manager keeps it shut while the character lives).
        if (panel == "Lose") c.NetworkHP = 0;
        else if (panel == Boards) SampleBoards();
        else if (panel == TeamChoice)
        {
            if (Varnix.Hud != null) HudCanvas.TeamChoice(Varnix.Hud.transform);
            c.NetworkHP = 0;
        }
        else if (panel != Match) Varnix.Hud?.OpenPanelByName(panel);
        done = true;
    }

    /// <summary>The scoreboard over sample rows, with kill notices, the kill pop-up and the chat with a line being typed.</summary>
    void SampleBoards()
    {
        PlayerHUDCanvas? hud = Varnix.Hud;
        if (hud == null) return;
        var table = new SampleTable();
        if (hud.GetComponentInChildren<GUIScoreBarLoader>(true) is { } loader) loader.Table = table;
        hud.OpenPanelByName("Scoreboard");
        hud.KillNotices?.PushKillText("Mira(3)", "Okonkwo", "Kill");
        hud.KillNotices?.PushKillText("Bot(0)", "Sasha", "Kill");
        hud.KillNotices?.PushKillText("Mira(4)", "N/A", "Kill");
        if (hud.KillFeed != null)
        {
            // Long enough to be in the screenshot.
            hud.KillFeed.Duration = 30f;
            hud.KillFeed.Kill("N/A", "Mira", 4, "Kill");
        }
        if (hud.Chat != null)
        {
            var chat = new SampleChat();
            hud.Chat.Chat = chat;
            hud.Chat.Submit();
            if (hud.Chat.Field != null) hud.Chat.Field.text = "on my way to the bridge";
        }
        world.Log.Info("Preview: sample boards");
    }

    sealed class SampleTable : IPlayerTable
    {
        public IReadOnlyList<PlayerData> PlayerList { get; } =
        [
            new() { ID = 1, Name = "Mira", Team = "Red", Score = 4, Dead = 1 },
            new() { ID = 2, Name = "Okonkwo", Team = "Blue", Score = 2, Dead = 3 },
            new() { ID = 3, Name = "Sasha", Team = "Red", Score = 0, Dead = 2 },
            new() { ID = 4, Name = "Lee", Team = "", Score = 1, Dead = 0 },
        ];
        public IReadOnlyList<string> TeamsList { get; } = ["Red", "Blue", ""];
    }

    sealed class SampleChat : IChatBox
    {
        public string Log { get; set; } = "\n<color=yellow>Mira : </color>anyone near the gas station?\n<color=yellow>Okonkwo : </color>two zombies by the pumps";
        public bool ActiveChat { get; set; }
        public string chattext { get; set; } = "";
        public bool showLog { get; set; }
        public float timeTemp { get; set; }
        public float ShowTextDuration { get; } = 5f;
        public void Send(string line) => Log += "\n" + line;
    }

    /// <summary>Hosts a game nobody can join, so the lobby has its real host row, and adds a few sample rows under it.</summary>
    void SampleLobby()
    {
        GameNetwork? net = Varnix.gameNetwork;
        GameLobby? lobby = GameLobby.instance;
        if (net == null || lobby == null || net.lobbyPlayerPrefab == null) return;
        MainMenuManager? menu = MainMenuManager.menu;
        net.acceptClients = false;
        net.HostGame(menu != null ? menu.SceneStart : "zombieland", false);
        (string name, bool ready)[] rows = [("Mira", true), ("Okonkwo", false), ("Sasha", true)];
        foreach ((string name, bool ready) in rows)
        {
            var row = EngineObject.Instantiate(net.lobbyPlayerPrefab).GetComponent<PlayerLobby>()!;
            lobby.AddPlayer(row);
            row.OnMyName(name);
            row.OnClientReady(ready);
        }
        lobby.DisplayDirectServerWarning(true);
        world.Log.Info("Preview: sample lobby rows added");
    }
}
