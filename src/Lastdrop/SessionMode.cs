namespace Lastdrop;

/// <summary>How the command line enters a game.</summary>
public enum SessionMode
{
    None,
    Host,
    Join,
    Single,
}
