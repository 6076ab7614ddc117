namespace Lastdrop.Game;

/// <summary>The chat of the match as its box on screen sees it: the log, whether it shows, and the line being typed.</summary>
public interface IChatBox
{
    string Log { get; }
    bool ActiveChat { get; set; }
    string chattext { get; set; }
    bool showLog { get; set; }
    float timeTemp { get; set; }
    float ShowTextDuration { get; }
    /// <summary>Sends a typed line to every peer, the local player's name in front.</summary>
    void Send(string line);
}
