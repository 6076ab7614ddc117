namespace Lastdrop.Game;

/// <summary>How the local player sees its own character.</summary>
public enum PlayerViewType
{
    FirstVeiw = 0,
    ThirdView = 1,
    /// <summary>The orbit camera circling the character (parachuting).</summary>
    FreeView = 2,
    None = 3,
}
