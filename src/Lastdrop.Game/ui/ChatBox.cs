namespace Lastdrop.Game;

/// <summary>
/// The chat on screen: the log in the lower left for a while after any activity, and the line
/// where the player types. Return opens the line and sends it, Escape closes it unsent (the
/// player's input controller routes the keys here, so typing never reaches the character).
/// </summary>
public sealed class ChatBox : Behaviour
{
    public Text? LogText;
    public InputField? Field;
    /// <summary>Opens the line and sends it with a tap: shown on touch screens, and while typing.</summary>
    public Button? Toggle;
    public Text? ToggleText;
    /// <summary>The chat read; the match's own when not set.</summary>
    public IChatBox? Chat;

    /// <summary>Lines of the log on screen; older ones scroll off the top.</summary>
    public const int ShownLines = 8;

    IChatBox? Current => Chat ?? MatchBoards.Chat();

    public bool Typing => Current is { ActiveChat: true };

    /// <summary>Return: opens the line, or sends what is typed and closes it.</summary>
    public void Submit()
    {
        IChatBox? chat = Current;
        if (chat == null) return;
        if (!chat.ActiveChat)
        {
            chat.ActiveChat = true;
            chat.chattext = "";
            chat.timeTemp = Time.time;
            chat.showLog = true;
            if (Field != null) Field.text = "";
            return;
        }
        string line = (Field != null ? Field.text : chat.chattext).Trim();
        if (line.Length > 0) chat.Send(line);
        Close();
    }

    /// <summary>Escape: closes the line without sending.</summary>
    public void Close()
    {
        IChatBox? chat = Current;
        if (chat == null) return;
        chat.ActiveChat = false;
        chat.chattext = "";
        if (Field != null)
        {
            Field.text = "";
            Field.DeactivateInputField();
        }
    }

    protected override void Update()
    {
        IChatBox? chat = Current;
        bool playing = Varnix.playerManager?.PlayingCharacter != null;
        if (chat == null || !playing)
        {
            Show(LogText?.gameObject, false);
            Show(Field?.gameObject, false);
            Show(Toggle?.gameObject, false);
            return;
        }
        Show(Toggle?.gameObject, chat.ActiveChat || TouchInput.InUse);
        if (ToggleText != null) ToggleText.text = chat.ActiveChat ? "Send" : "Chat";
        // The log stays up while the player types.
        if (chat.ActiveChat) chat.timeTemp = Time.time;
        if (chat.showLog && Time.time >= chat.timeTemp + chat.ShowTextDuration) chat.showLog = false;
        if (LogText != null)
        {
            Show(LogText.gameObject, chat.showLog);
            if (chat.showLog) LogText.text = Shown(chat.Log);
        }
        if (Field != null)
        {
            Show(Field.gameObject, chat.ActiveChat);
            if (chat.ActiveChat)
            {
                if (!Field.isFocused) Field.ActivateInputField();
                chat.chattext = Field.text;
            }
        }
    }

    /// <summary>The last lines of the log, colour tags drawn as plain text without the tags.</summary>
    public static string Shown(string log)
    {
        string[] lines = (log ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var sb = new System.Text.StringBuilder();
        for (int i = Math.Max(0, lines.Length - ShownLines); i < lines.Length; i++)
        {
            var (before, word, _, after) = GUIKillBadge.Split(lines[i]);
            if (sb.Length > 0) sb.Append('\n');
            sb.Append(before);
            if (word.Length > 0) sb.Append(before.Length > 0 ? " " : "").Append(word.TrimEnd());
            if (after.Length > 0) sb.Append(' ').Append(after);
        }
        return sb.ToString();
    }

    static void Show(GameObject? go, bool shown)
    {
        if (go != null && go.activeSelf != shown) go.SetActive(shown);
    }
}
