namespace Lastdrop.Game;

/// <summary>
/// The match's chat: the lines received (every peer appends what the server relays), the state
/// of the entry line the chat box draws, and the server's per-sender pace. The lines travel
/// through the playing character's <see cref="CharacterSystem.CmdSendMessage"/>.
/// </summary>
public sealed partial class ChatLog : NetworkBehaviour, IChatBox
{
    /// <summary>Lines a sender may send a second, once its burst is spent.</summary>
    public const float LinesPerSecond = 3f;
    /// <summary>Lines a quiet sender may send at once.</summary>
    public const float Burst = 5f;
    /// <summary>At most one line about dropped chat per sender this often.</summary>
    public const float LogInterval = 5f;

    /// <summary>Every chat line of this match, each preceded by a line break.</summary>
    public string Log = "";
    public Color TextColor = Color.white;
    /// <summary>The entry line is open.</summary>
    public bool ActiveChat;
    /// <summary>Seconds the log stays up after the last activity.</summary>
    public float ShowTextDuration = 5f;
    /// <summary>Time of the last activity.</summary>
    public float timeTemp;
    /// <summary>The log is on screen.</summary>
    public bool showLog;
    /// <summary>The text being typed.</summary>
    public string chattext = "";

    struct Pace
    {
        public float tokens;
        public float at;
        public int dropped;
        public float nextLine;
    }

    readonly Dictionary<int, Pace> paces = new();

    /// <summary>A line arrived: appended, and the log comes up.</summary>
    public void AddLog(string text)
    {
        Log = Log + "\n" + text;
        timeTemp = Time.time;
        showLog = true;
    }

    /// <summary>Empties the log; the local player quit the match.</summary>
    public void Clear() => Log = "";

    // What the chat box on screen reads and sets.
    string IChatBox.Log => Log;
    bool IChatBox.ActiveChat { get => ActiveChat; set => ActiveChat = value; }
    string IChatBox.chattext { get => chattext; set => chattext = value ?? ""; }
    bool IChatBox.showLog { get => showLog; set => showLog = value; }
    float IChatBox.timeTemp { get => timeTemp; set => timeTemp = value; }
    float IChatBox.ShowTextDuration => ShowTextDuration;
    void IChatBox.Send(string line) => SendTyped(line);

    /// <summary>
    /// Sends the typed line as the local player's, through its playing character; false when
    /// there is nothing to send or no character to send it.
    /// </summary>
    public bool SendTyped(string text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        CharacterSystem? character = Varnix.playerManager is { } pm ? pm.PlayingCharacter : null;
        if (character == null) return false;
        // The name others know this player by; the stored profile name when the character has none yet.
        string name = !string.IsNullOrEmpty(character.UserName) ? character.UserName : PlayerPrefs.GetString("user_name", "");
        character.CmdSendMessage("<color=yellow>" + name + " : </color>" + text);
        return true;
    }

    /// <summary>
    /// Server: whether <paramref name="sender"/> (a connection id) may send a line now. Lines past
    /// the pace are dropped; one log line tells how many, at most every <see cref="LogInterval"/> s.
    /// </summary>
    public bool AllowLine(int sender, float now)
    {
        if (!paces.TryGetValue(sender, out Pace p)) p = new Pace { tokens = Burst, at = now, nextLine = float.NegativeInfinity };
        p.tokens = Math.Min(Burst, p.tokens + Math.Max(0f, now - p.at) * LinesPerSecond);
        p.at = now;
        bool allowed = p.tokens >= 1f;
        if (allowed) p.tokens -= 1f;
        else p.dropped++;
        if (p.dropped > 0 && now >= p.nextLine)
        {
            Debug.LogWarning("Dropped " + p.dropped + " chat line" + (p.dropped == 1 ? "" : "s") + " of connection " + sender + " sent faster than " + LinesPerSecond + " a second");
            p.dropped = 0;
            p.nextLine = now + LogInterval;
        }
        paces[sender] = p;
        return allowed;
    }
}
