namespace Lastdrop.Game;

/// <summary>The match's chat text. Sending, receiving and drawing arrive with the multiplayer work.</summary>
public sealed class ChatLog : Behaviour
{
    /// <summary>Every chat line of this match, each preceded by a line break.</summary>
    public string Log = "";

    /// <summary>Empties the log; the local player quit the match.</summary>
    public void Clear() => Log = "";
}
