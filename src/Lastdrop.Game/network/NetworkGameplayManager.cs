namespace Lastdrop.Game;

/// <summary>
/// The match service of a play scene. Registers itself in the registry when created, holds the
/// match's player table, scores and chat, and on the server brings the match's computer-controlled
/// fighters in through the scene's first <see cref="EnemySpawner"/>. The countdown, the aircraft,
/// the closing zone and the ranks arrive with the last-survivor match.
/// </summary>
public sealed partial class NetworkGameplayManager : NetworkBehaviour
{
    /// <summary>Taken from the same object when not set.</summary>
    public ChatLog? chatLog;
    /// <summary>The match's player table; taken from the same object when not set.</summary>
    public PlayersManager? playersManager;
    /// <summary>Scores and kill notices; taken from the same object when not set.</summary>
    public ScoreManager? scoreManager;
    /// <summary>Living fighters: players and bots.</summary>
    [SyncField(0x1)] public int PlayersAlive;
    /// <summary>Fighters at the battle's start.</summary>
    [SyncField(0x2)] public int PlayersAliveMax;
    /// <summary>Centre of the current safe circle: the level's <see cref="PlayArea"/> until a zone closes in.</summary>
    [SyncField(0x4)] public Vector3 CentreArea;
    /// <summary>Radius of the current safe circle.</summary>
    [SyncField(0x8)] public float Radius;
    /// <summary>Progress, 0 to 1, of the closing ring towards the safe circle.</summary>
    [SyncField(0x10)] public float LerpValue;
    /// <summary>The battle has begun.</summary>
    [SyncField(0x20)] public bool IsBattleStart;
    /// <summary>A winner has been decided (server).</summary>
    [NonSerialized] public bool IsBattleEnded;
    /// <summary>The fighters the match brought in.</summary>
    [NonSerialized] public GameObject?[] AIs = [];
    bool aiSpawned;

    protected override void Awake()
    {
        Varnix.NetworkGameplay = this;
        if (chatLog == null) chatLog = GetComponent<ChatLog>();
        if (playersManager == null) playersManager = GetComponent<PlayersManager>();
        if (scoreManager == null) scoreManager = GetComponent<ScoreManager>();
    }

    protected override void Start()
    {
        if (FindObjectOfType<PlayArea>() is { } area)
        {
            CentreArea = area.transform.position;
            Radius = area.Radius;
        }
    }

    protected override void Update()
    {
        if (aiSpawned || NetworkServer.Current is not { active: true }) return;
        aiSpawned = true;
        SpawnAI();
    }

    /// <summary>
    /// Server: the game's bot number of fighters from the scene's first enemy spawner, which waits
    /// with them until their first weapons arrive (their starting items let them fight).
    /// </summary>
    public void SpawnAI()
    {
        GameManager? gm = Varnix.gameManager;
        EnemySpawner? spawner = FindObjectOfType<EnemySpawner>();
        if (gm == null || spawner == null) return;
        spawner.MaxObject = gm.BotNumber;
        AIs = spawner.Spawn(gm.BotNumber);
        foreach (GameObject? bot in AIs)
            if (bot != null && bot.GetComponent<AICharacterShooterNav>() is { } brain) brain.Fighting = false;
        int made = AIs.Count(b => b != null);
        if (made > 0) Debug.Log($"Spawned {made} bot{(made == 1 ? "" : "s")}");
    }
}
