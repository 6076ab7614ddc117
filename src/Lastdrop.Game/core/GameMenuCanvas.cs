/*
 * Hides its own object either way, locking the mouse to resume or unlocking it after quitting.
 */
namespace Lastdrop.Game;

/// <summary>The buttons of the in-match pause menu.</summary>
public sealed class GameMenuCanvas : Behaviour
{
    public void Resume()
    {
        MouseLock.MouseLocked = true;
        gameObject.SetActive(false);
    }

    public void Disconnect()
    {
        GameManager? gm = Varnix.gameManager;
        if (gm != null) gm.QuitGame();
        // Runs without a manager too, so the menu still closes.
        MouseLock.MouseLocked = false;
        gameObject.SetActive(false);
    }
}
