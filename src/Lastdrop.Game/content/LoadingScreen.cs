/*
 * Paints a full-window cover with a caption and a bar in OnGUI, reading the load's progress afresh
 * on each call.
 */
namespace Lastdrop.Game;

/// <summary>The loading screen: shown by the level manager while a level loads, with the load's progress.</summary>
public sealed class LoadingScreen : Behaviour
{
    public string Text = "Loading";

    protected override void OnGUI()
    {
        float w = Screen.width, h = Screen.height, s = h / 720f;
        GUI.color = Palette.Ui;
        GUI.Box(new Rect(0, 0, w, h), "");
        GUI.color = Color.white;
        float progress = Varnix.gameManager?.loadingScene?.progress ?? 0f;
        var style = new GUIStyle { fontSize = (int)(36 * s), alignment = TextAnchor.MiddleCenter, normal = { textColor = Palette.UiText } };
        // One to three dots follow the caption, stepping twice a second in unscaled time.
        GUI.Label(new Rect(0, h * 0.42f, w, 60 * s), Text + new string('.', 1 + (int)(Time.unscaledTime * 2) % 3), style);
        float bw = w * 0.4f, bh = 10 * s;
        GUI.color = Palette.RockDark;
        GUI.Box(new Rect((w - bw) / 2, h * 0.55f, bw, bh), "");
        GUI.color = Palette.UiAccent;
        // The bar is full at a progress of 0.9: 0.45 fills half, and the clamp holds anything
        // higher.
        GUI.Box(new Rect((w - bw) / 2, h * 0.55f, bw * Mathf.Clamp01(progress / 0.9f), bh), "");
        GUI.color = Color.white;
    }
}
