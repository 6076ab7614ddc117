namespace Lastdrop.Engine;

/// <summary>How a GUI element looks in one state (normal, hovered, pressed).</summary>
public sealed class GUIStyleState
{
    public Color textColor = Color.white;
    /// <summary>Fill behind the content; clear draws nothing.</summary>
    public Color backgroundColor = Color.clear;
    /// <summary>Drawn stretched over the element instead of the fill, tinted by <see cref="backgroundColor"/> (white when clear).</summary>
    public Texture2D? background;

    public GUIStyleState() { }

    public GUIStyleState(Color textColor, Color backgroundColor)
    {
        this.textColor = textColor;
        this.backgroundColor = backgroundColor;
    }

    public GUIStyleState Clone() => (GUIStyleState)MemberwiseClone();
}
