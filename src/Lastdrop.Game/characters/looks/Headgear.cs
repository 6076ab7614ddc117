namespace Lastdrop.Game;

/// <summary>What a humanoid wears on its head.</summary>
public enum Headgear
{
    None,
    Cap,
    Helmet,
    Hood,
}
