namespace Lastdrop.Game;

/// <summary>
/// The keyboard's screen keys during a match, next to the heads-up display: Escape toggles the
/// pause menu "InGameMenu" and N the "Scoreboard" while a match runs; with a playing character
/// Tab toggles "Inventory" and M the "Map". Driving the character arrives with its controller.
/// </summary>
public sealed class PlayerInputController : Behaviour
{
    protected override void Update()
    {
        GameManager? gm = Varnix.gameManager;
        PlayerHUDCanvas? hud = Varnix.Hud;
        if (gm == null || hud == null || !gm.IsPlaying) return;
        if (Input.GetKeyDown(KeyCode.Escape)) hud.TogglePanelByName("InGameMenu");
        if (Input.GetKeyDown(KeyCode.N)) hud.TogglePanelByName("Scoreboard");
        CharacterSystem? character = Varnix.playerManager?.PlayingCharacter;
        if (character == null || !character.IsMine) return;
        if (Input.GetKeyDown(KeyCode.Tab)) hud.TogglePanelByName("Inventory");
        if (Input.GetKeyDown(KeyCode.M)) hud.TogglePanelByName("Map");
    }
}
