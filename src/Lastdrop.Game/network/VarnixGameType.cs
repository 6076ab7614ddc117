namespace Lastdrop.Game;

/// <summary>How the main menu enters a game.</summary>
public enum VarnixGameType
{
    /// <summary>Join a game.</summary>
    Connect = 0,
    /// <summary>Host an online match.</summary>
    HostOnline = 1,
    /// <summary>Host on the local network.</summary>
    HostLan = 2,
    /// <summary>Host locally and start at once (single player).</summary>
    Single = 3,
}
