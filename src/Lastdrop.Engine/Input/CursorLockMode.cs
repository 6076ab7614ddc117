namespace Lastdrop.Engine;

public enum CursorLockMode
{
    /// <summary>The cursor moves freely.</summary>
    None,
    /// <summary>Hidden and held in the window; only mouse motion is reported (first-person look).</summary>
    Locked,
    /// <summary>Kept inside the window.</summary>
    Confined,
}
