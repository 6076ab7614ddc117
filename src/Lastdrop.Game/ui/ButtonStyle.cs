namespace Lastdrop.Game;

/// <summary>The looks of the game's buttons.</summary>
public enum ButtonStyle
{
    /// <summary>The main action of a screen: amber with dark text.</summary>
    Primary,
    /// <summary>Every other action.</summary>
    Secondary,
    /// <summary>Leaving or ending something.</summary>
    Danger,
    /// <summary>Text only, for small side actions.</summary>
    Ghost,
}
