namespace Lastdrop.Game;

/// <summary>
/// The local player's profile and the two match flags. Lives on the persistent "GameManager"
/// object, so the profile survives from the menu into a match and back.
/// </summary>
/// <remarks>
/// Game state is (<see cref="IsPlaying"/>, <see cref="IsBattleStart"/>): menu = (false, any),
/// match starting = (true, false), battle = (true, true). The match service and the main menu
/// move it; while <see cref="IsBattleStart"/> is false the server ignores all damage.
/// </remarks>
public sealed class GameManager : Behaviour
{
    public string UserName = "";
    /// <summary>Team label of the profile, sent to the server with the name.</summary>
    public string Team = "";
    /// <summary>The player's id; the key prefix of the save store.</summary>
    public string UserID = "";
    /// <summary>Key of the selected saved character.</summary>
    public string CharacterKey = "";
    /// <summary>Net id of the local player; a character whose NetID equals it is ours.</summary>
    public int PlayerNetID = -1;
    public int BotNumber = 1;
    /// <summary>The spawn marker this player's first character asks for; -1 lets the server pick (demos and scripted runs set it).</summary>
    public int PreferredSpawnPoint = -1;
    /// <summary>Upper bound offered for <see cref="BotNumber"/>; the match does not enforce it.</summary>
    public int BotMax = 50;
    public bool IsRefreshing;
    public AsyncOperation? loadingScene;
    public bool IsPlaying;
    public bool IsBattleStart;
    /// <summary>This peer fields a character in a match (a server without a player, such as a headless host, does not).</summary>
    public bool Plays = true;
    /// <summary>A host's choice: the level's short zone stages instead of its full ones.</summary>
    public bool QuickMatch;
    /// <summary>A single game's seconds from the level's start to the aircraft instead of the level's countdown; negative keeps the level's.</summary>
    public float AircraftAfter = -1f;

    const string UserNameKey = "user_name";

    protected override void Awake() => EngineObject.DontDestroyOnLoad(gameObject);

    protected override void Start() => UserName = PlayerPrefs.GetString(UserNameKey, "");

    public void UpdateProfile() => PlayerPrefs.SetString(UserNameKey, UserName);

    public void StartLoadLevel(string level) => loadingScene = SceneManager.LoadSceneAsync(level, LoadSceneMode.Single);

    public void RestartGame()
    {
        PlayerManager? pm = Varnix.playerManager;
        if (pm != null) pm.Reset();
    }

    /// <summary>Leaves the current match: chat, player manager, network, then the AI targets.</summary>
    public void QuitGame()
    {
        NetworkGameplayManager? match = Varnix.NetworkGameplay;
        if (match != null && match.chatLog != null) match.chatLog.Clear();

        PlayerManager? pm = Varnix.playerManager;
        if (pm != null)
        {
            // Before the network goes: a client's save still has to reach its host.
            pm.SaveNow();
            pm.Reset();
        }

        GameNetwork? net = Varnix.gameNetwork;
        if (net != null) net.Disconnect();

        AIManager? ai = Varnix.aiManager;
        if (ai != null) ai.Clear();
    }
}
