namespace Lastdrop.Engine;

/// <summary>The styles <see cref="GUI"/> uses when no style is given.</summary>
public sealed class GUISkin
{
    /// <summary>Text size used by styles whose <see cref="GUIStyle.fontSize"/> is 0.</summary>
    public int fontSize = 16;

    public GUIStyle label = new()
    {
        normal = new GUIStyleState(Color.white, Color.clear),
    };

    public GUIStyle box = new()
    {
        alignment = TextAnchor.UpperCenter,
        padding = 4,
        normal = new GUIStyleState(Color.white, new Color(0f, 0f, 0f, 0.55f)),
    };

    public GUIStyle button = new()
    {
        alignment = TextAnchor.MiddleCenter,
        padding = 4,
        normal = new GUIStyleState(Color.white, new Color(0.22f, 0.24f, 0.27f, 0.9f)),
        hover = new GUIStyleState(Color.white, new Color(0.32f, 0.35f, 0.4f, 0.95f)),
        active = new GUIStyleState(new Color(0.85f, 0.85f, 0.85f), new Color(0.14f, 0.15f, 0.17f, 0.95f)),
    };
}
