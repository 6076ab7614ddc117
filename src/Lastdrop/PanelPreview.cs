using Lastdrop.Game;

namespace Lastdrop;

/// <summary>
/// Development: opens one screen once the main menu is up, for screenshots and layout work.
/// A main-menu panel opens in the menu; "Match" plays a single game, and an in-match panel
/// opens once that game's character is in; "Notice" and "Password" show the pop-ups. The
/// lobby shows a few sample rows, as the multiplayer layer would fill it.
/// </summary>
public sealed class PanelPreview : IWorldSystem
{
    public const string Match = "Match", Notice = "Notice", Password = "Password";

    public static IReadOnlyList<string> Names { get; } =
        [.. MainMenuCanvas.PanelNames, Match, .. HudCanvas.PanelNames, Notice, Password];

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
        else if (panel != Match) Varnix.Hud?.OpenPanelByName(panel);
        done = true;
    }

    static void SampleLobby()
    {
        GameLobby? lobby = GameLobby.instance;
        if (lobby == null) return;
        GameObject template = MainMenuCanvas.RowTemplate();
        string me = Varnix.gameManager is { UserName: { Length: > 0 } n } ? n : "You";
        (string name, bool ready)[] rows = [(me, true), ("Mira", true), ("Okonkwo", false), ("Sasha", true)];
        for (int i = 0; i < rows.Length; i++)
        {
            var row = EngineObject.Instantiate(template).GetComponent<LobbyPlayerRow>()!;
            row.isServer = true;
            row.isLocalPlayer = i == 0;
            lobby.AddPlayer(row);
            row.OnMyName(rows[i].name);
            row.OnReadyStateChanged(rows[i].ready);
            if (i == 0) row.RemoveButton?.gameObject.SetActive(false);
            else row.SetupOtherPlayer();
        }
        lobby.currentPlayerLobby = lobby.players[0];
        lobby.DisplayDirectServerWarning(true);
    }
}
