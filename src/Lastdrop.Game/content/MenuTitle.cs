/*
 * Draws two lines of immediate-mode text on each OnGUI call, rebuilding both styles from the
 * current screen height.
 */
namespace Lastdrop.Game;

/// <summary>The game's name and version over the main menu's backdrop.</summary>
public sealed class MenuTitle : Behaviour
{
    public string Title = "LASTDROP";

    protected override void OnGUI()
    {
        // Sizes are written for a screen 720 high; at 1080, s is 1.5 and the title's font becomes
        // 108.
        float s = Screen.height / 720f;
        var big = new GUIStyle { fontSize = (int)(72 * s), alignment = TextAnchor.UpperLeft, normal = { textColor = Palette.UiText } };
        var small = new GUIStyle { fontSize = (int)(20 * s), alignment = TextAnchor.UpperLeft, normal = { textColor = Palette.UiAccent } };
        GUI.Label(new Rect(48 * s, 40 * s, 900 * s, 90 * s), Title, big);
        GUI.Label(new Rect(52 * s, 122 * s, 900 * s, 30 * s), $"v{Application.version} · survive the drop", small);
    }
}
