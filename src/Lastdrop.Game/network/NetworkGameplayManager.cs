namespace Lastdrop.Game;

/// <summary>
/// The match service of a play scene. Registers itself in the registry when created; the
/// match itself (countdown, aircraft, play zone, ranks) arrives with the multiplayer work.
/// </summary>
public sealed class NetworkGameplayManager : Behaviour
{
    /// <summary>Taken from the same object when not set.</summary>
    public ChatLog? chatLog;
    /// <summary>The match's player table; taken from the same object when not set.</summary>
    public PlayersManager? playersManager;
    /// <summary>Scores and kill notices; taken from the same object when not set.</summary>
    public ScoreManager? scoreManager;

    protected override void Awake()
    {
        Varnix.NetworkGameplay = this;
        if (chatLog == null) chatLog = GetComponent<ChatLog>();
        if (playersManager == null) playersManager = GetComponent<PlayersManager>();
        if (scoreManager == null) scoreManager = GetComponent<ScoreManager>();
    }
}
