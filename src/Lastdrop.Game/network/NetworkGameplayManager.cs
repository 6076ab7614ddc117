namespace Lastdrop.Game;

/// <summary>
/// The match service of a play scene: a last-survivor match. A countdown, the transport
/// aircraft with everyone aboard and the fighters spawned, a play zone that closes in stages
/// and hurts everyone outside it, the living counted, a rank for each player who dies and
/// "Win" for the last one standing. It also holds the match's player table, scores and chat.
/// Synchronised: 0x1 <see cref="PlayersAlive"/>, 0x2 <see cref="PlayersAliveMax"/>,
/// 0x4 <see cref="CentreArea"/>, 0x8 <see cref="Radius"/>, 0x10 <see cref="LerpValue"/>,
/// 0x20 <see cref="IsBattleStart"/>; the current stage and the closing ring's start come by RPC.
/// </summary>
/// <remarks>
/// States: waiting (until <see cref="CountdownToPlane"/> has passed) → battle
/// (<see cref="IsBattleStart"/>, stage 0 a free period, then the stages in turn; the last stays
/// closed) → decided (<see cref="IsBattleEnded"/>). The server decides everything; clients
/// follow through the fields and <see cref="RpcStartNewArea"/>.
/// </remarks>
public sealed partial class NetworkGameplayManager : NetworkBehaviour
{
    /// <summary>Taken from the same object when not set.</summary>
    public ChatLog? chatLog;
    /// <summary>The match's player table; taken from the same object when not set.</summary>
    public PlayersManager? playersManager;
    /// <summary>Scores and kill notices; taken from the same object when not set.</summary>
    public ScoreManager? scoreManager;

    /// <summary>Seconds since the scene loaded when the match started.</summary>
    public float timeTmp;
    /// <summary>Seconds from the start to the aircraft and the battle.</summary>
    public float CountdownToPlane = 10f;
    /// <summary>The transport aircraft; the level's when not set.</summary>
    public GameObject? AirplaneObject;
    /// <summary>The zone stages in order; the level's (<see cref="MatchStages"/>) when empty.</summary>
    public DeadArea[] DeadAreas = [];
    /// <summary>Index of the current stage.</summary>
    public int currentArea;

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
    [SyncField(0x20, Hook = nameof(OnBattleStartChanged))] public bool IsBattleStart;
    /// <summary>A winner has been decided (server).</summary>
    [NonSerialized] public bool IsBattleEnded;

    /// <summary>Looks of the safe circle and of the closing ring (the damage boundary): unit-diameter walls.</summary>
    public GameObject? SafeArea, DeadArea;
    /// <summary>Time the current stage began.</summary>
    public float timeAreaTmp;
    [NonSerialized] public GameObject? safeArea, lastDeadArea;
    /// <summary>The ring's scale and position when the current closing began.</summary>
    public Vector3 scaleTmp, positionTmp;
    /// <summary>Time the closing of the current stage began.</summary>
    public float timeEscapeTmp;
    public bool isEscape;
    /// <summary>The touch jump and crouch buttons, found by name, shown once the aircraft comes.</summary>
    [NonSerialized] public GameObject? Pular, Agaxar;
    public string PularName = "Jump", AgaxarName = "Crouch";
    public bool PularBool;
    /// <summary>The local player's final rank (1 for the winner); 0 until it has one.</summary>
    public int EndgameRanked;
    /// <summary>Every character tagged "Player" (bots too), refreshed each frame on the server.</summary>
    [NonSerialized] public readonly List<GameObject> allPlayer = new();
    public byte currentAreaDamage;
    /// <summary>Time of the last zone damage tick.</summary>
    public float dmTimeTmp;
    /// <summary>The fighters the match brought in.</summary>
    [NonSerialized] public GameObject?[] AIs = [];
    public bool alreadyEquip;

    /// <summary>Attacker id of zone damage.</summary>
    public const int ZoneAttacker = -10;
    public const string PlayerTag = "Player";
    /// <summary>The log line of a player's death, before its rank.</summary>
    public const string RankLine = "*** You got kill at rank ";

    /// <summary>Zone damage dealt so far, one per character a tick (server).</summary>
    public int ZoneHits { get; private set; }
    /// <summary>The last stage has closed: no more stage changes or zone damage.</summary>
    public bool ZoneFinished { get; private set; }
    /// <summary>
    /// Seconds after the last stage closed with two or more still standing before the match is
    /// called a draw (no winner). The zone hurts nobody then, so fighters who won't fight would
    /// otherwise keep a server that plays match after match in this one for ever.
    /// </summary>
    public float DrawAfterZoneClosed = 60f;
    float zoneClosedAt;
    /// <summary>Seconds until the aircraft, as this peer counts them from its own scene load; 0 once the battle is on.</summary>
    public float SecondsToAircraft => IsBattleStart ? 0f : MathF.Max(0f, timeTmp + CountdownToPlane - Time.timeSinceLevelLoad);
    /// <summary>The battle's phase for the status lines: "waiting", "battle" or "decided".</summary>
    public string Phase => IsBattleEnded ? "decided" : IsBattleStart ? "battle" : "waiting";

    // The aircraft of the battle's start, once spawned.
    Airplane? transport;
    bool boarded;
    NetworkServer? readyHook;
    // Ranks told, by player id (server).
    readonly SortedDictionary<int, int> told = new();

    protected override void Awake()
    {
        Varnix.NetworkGameplay = this;
        if (chatLog == null) chatLog = GetComponent<ChatLog>();
        if (playersManager == null) playersManager = GetComponent<PlayersManager>();
        if (scoreManager == null) scoreManager = GetComponent<ScoreManager>();
        StatusFields.Of(world).Set("match", WriteStatus);
    }

    protected override void Start()
    {
        Pular = GameObject.Find(PularName);
        Agaxar = GameObject.Find(AgaxarName);
        if (Pular != null) Pular.SetActive(false);
        if (Agaxar != null) Agaxar.SetActive(false);
        // The first circle is the level's play area; a client takes the server's from the fields.
        if ((isServer || !Networked) && FindObjectOfType<PlayArea>() is { } area)
        {
            NetworkCentreArea = area.transform.position;
            NetworkRadius = area.Radius;
        }
        if (FindObjectOfType<MatchStages>() is { } level)
        {
            if (DeadAreas.Length == 0) DeadAreas = level.For(Varnix.gameManager is { QuickMatch: true });
            if (AirplaneObject == null) AirplaneObject = level.Airplane;
            if (level.CountdownToPlane >= 0f) CountdownToPlane = level.CountdownToPlane;
        }
        if (Varnix.gameManager is { AircraftAfter: >= 0f } asked) CountdownToPlane = asked.AircraftAfter;
        if (AirplaneObject == null) AirplaneObject = world.FindTemplate(AircraftTemplates.TransportTemplate);
        IsBattleEnded = false;
        if (isServer || !Networked) NetworkIsBattleStart = false;
        if (Varnix.gameManager is { } gm)
        {
            // A client that joins mid-battle has the flag already.
            gm.IsBattleStart = IsBattleStart;
            gm.IsPlaying = true;
        }
        timeTmp = Time.timeSinceLevelLoad;
    }

    public override void OnStartServer()
    {
        // A client that arrives mid-match needs the ring's start, which only an RPC carries.
        if (readyHook != null) return;
        readyHook = NetworkServer.Current;
        if (readyHook != null) readyHook.ClientReady += SendZoneTo;
    }

    // The server outlives its scenes: its event must not keep a finished match.
    public override void OnNetworkDestroy() => Unhook();

    void Unhook()
    {
        if (readyHook != null) readyHook.ClientReady -= SendZoneTo;
        readyHook = null;
    }

    protected override void OnDestroy()
    {
        Unhook();
        StatusFields.Of(world).Remove("match");
        allPlayer.Clear();
        AIs = [];
        transport = null;
    }

    /// <summary>Clients learn of the battle's start through the field.</summary>
    void OnBattleStartChanged(bool started)
    {
        if (Varnix.gameManager is { } gm) gm.IsBattleStart = started;
    }

    protected override void Update()
    {
        bool server = isServer || !Networked;
        if (server)
        {
            CountTheLiving();
            if (!IsBattleStart && Time.timeSinceLevelLoad > timeTmp + CountdownToPlane) BeginBattle();
            // Fighters brought in by the aircraft fight once they are all out of it; without one,
            // each starts with its first weapons.
            if (botsToCome > 0) SpawnSomeAI();
            else if (IsBattleStart && !alreadyEquip && boarded && AIs.Length > 0 && NobodyAboard()) EquipItemAI();
        }
        if (!IsBattleStart) return;
        UpdateZone(server);
    }

    // ---- the living ----

    void CountTheLiving()
    {
        GameObject.FindGameObjectsWithTag(PlayerTag, allPlayer);
        int alive = 0;
        CharacterSystem? last = null;
        foreach (GameObject go in allPlayer)
        {
            if (Fighter(go) is not { IsAlive: true } c) continue;
            alive++;
            last = c;
        }
        NetworkPlayersAlive = alive;
        // Not while fighters are still coming in: the first frames of a battle count too few.
        if (!IsBattleStart || alive >= 2 || IsBattleEnded || botsToCome > 0) return;
        // A computer-controlled last survivor wins nothing.
        if (last != null && last.NetID != -1 && last.connectionToClient is { } winner)
        {
            told[last.NetID] = 1;
            PlayerWin(winner);
        }
        IsBattleEnded = true;
        Debug.Log(last != null && last.NetID != -1 ? $"Match decided: {last.UserName} wins" : "Match decided: no player survived");
    }

    /// <summary>Living fighters now, <paramref name="except"/> left out.</summary>
    int LivingNow(CharacterSystem? except)
    {
        int alive = 0;
        foreach (GameObject go in allPlayer)
            if (Fighter(go) is { IsAlive: true } c && c != except) alive++;
        return alive;
    }

    /// <summary>
    /// A player's or a bot's character. Animals carry the players' tag, so fighters hunt them,
    /// but they are not in the match: they are neither counted nor hurt by the zone.
    /// </summary>
    static CharacterSystem? Fighter(GameObject? go)
        => go != null && go.GetComponent<CharacterSystem>() is { } c && c is not AnimalCharacter ? c : null;

    // ---- the battle's start ----

    /// <summary>
    /// Server: the battle begins now, with <paramref name="plane"/> as its aircraft when given
    /// (one launched by other means), else with the level's own.
    /// </summary>
    public void BeginBattle(Airplane? plane = null)
    {
        if (IsBattleStart) return;
        if (plane != null) transport = plane;
        else SpawnPlane(false, Vector3.Zero);
        isEscape = false;
        timeAreaTmp = Time.timeSinceLevelLoad;
        NetworkIsBattleStart = true;
        if (Varnix.gameManager is { } gm) gm.IsBattleStart = true;
        IsBattleEnded = false;
        getInThePlane();
    }

    /// <summary>Server: the fighters come, and everyone who can ride is seated in the aircraft.</summary>
    public void getInThePlane()
    {
        // The bag is shut while everyone boards.
        if (Varnix.Hud is { } hud) hud.ClosePanelByName("Inventory");
        if (transport != null)
        {
            GameObject.FindGameObjectsWithTag(PlayerTag, allPlayer);
            int fighters = 0;
            foreach (GameObject go in allPlayer)
            {
                if (Fighter(go) == null) continue;
                fighters++;
                if (go.GetComponent<CharacterDriver>() is { } driver) driver.PickupCarCallback(transport);
            }
            NetworkPlayersAliveMax = fighters;
            boarded = true;
        }
        // The fighters come after the players are seated; each batch boards as it arrives.
        SpawnAI();
    }

    /// <summary>
    /// Server: the transport aircraft enters on the level's entry ring and heads over
    /// <paramref name="passingTo"/> at its own height; with <paramref name="drop"/> it carries a
    /// supply crate for that point instead of passengers.
    /// </summary>
    public void SpawnPlane(bool drop, Vector3 passingTo)
    {
        AirplaneSpawner? spawner = FindObjectOfType<AirplaneSpawner>();
        if (AirplaneObject == null || spawner == null) return;
        Vector3 start = spawner.SpawnPoint();
        Vector3 over = new(passingTo.X, start.Y, passingTo.Z);
        Airplane? plane = Airplane.Spawn(AirplaneObject, start, over - start);
        if (plane == null) return;
        if (Agaxar != null) Agaxar.SetActive(true);
        if (!PularBool && Pular != null)
        {
            Pular.SetActive(true);
            PularBool = true;
        }
        Debug.Log("Spawn plane");
        plane.DropSupply = drop;
        plane.SetDrop(passingTo);
        if (!drop) transport = plane;
    }

    /// <summary>A random point within <paramref name="radius"/> of <paramref name="pos"/> on the horizontal plane.</summary>
    public static Vector3 GetArea(Vector3 pos, float radius)
    {
        Vector2 r = Rand.insideUnitCircle * MathF.Max(0f, radius);
        return new Vector3(pos.X + r.X, pos.Y, pos.Z + r.Y);
    }

    // ---- the fighters ----

    /// <summary>
    /// Server: the game's bot number of fighters from the scene's first enemy spawner, which wait
    /// in the aircraft without fighting. A few come each frame (<see cref="BotsPerFrame"/>): fifty
    /// at once would stall the host's frame for a tenth of a second at the battle's start.
    /// </summary>
    public void SpawnAI()
    {
        GameManager? gm = Varnix.gameManager;
        botSpawner = FindObjectOfType<EnemySpawner>();
        if (gm == null || botSpawner == null || !(isServer || !Networked)) return;
        botSpawner.MaxObject = gm.BotNumber;
        AIs = [];
        // The first few come in this frame's update, the rest in the next frames'.
        botsToCome = gm.BotNumber;
    }

    /// <summary>Fighters the battle's start still has to bring in.</summary>
    int botsToCome;
    EnemySpawner? botSpawner;
    public int BotsPerFrame = 4;

    void SpawnSomeAI()
    {
        if (botsToCome <= 0 || botSpawner == null) return;
        int n = Math.Min(botsToCome, BotsPerFrame);
        botsToCome -= n;
        GameObject?[] made = botSpawner.Spawn(n);
        AIs = [.. AIs, .. made];
        foreach (GameObject? bot in made)
        {
            if (bot == null) continue;
            if (bot.GetComponent<AICharacterShooterNav>() is { } brain) brain.Fighting = false;
            if (transport == null) continue;
            if (bot.GetComponent<CharacterDriver>() is { } driver) driver.PickupCarCallback(transport);
            NetworkPlayersAliveMax = PlayersAliveMax + 1;
        }
        if (botsToCome > 0) return;
        int count = AIs.Count(b => b != null);
        if (count > 0) Debug.Log($"Spawned {count} bot{(count == 1 ? "" : "s")}");
    }

    /// <summary>Server, once: every fighter gets its starter items and starts fighting.</summary>
    public void EquipItemAI()
    {
        if (alreadyEquip) return;
        alreadyEquip = true;
        foreach (GameObject? bot in AIs)
        {
            if (bot == null) continue;
            if (bot.GetComponent<CharacterInventory>() is { } inventory) inventory.ApplyStarterItem();
            if (bot.GetComponent<AICharacterShooterNav>() is { } brain) brain.Fighting = true;
        }
    }

    /// <summary>No fighter still rides the aircraft (they fight once they are all out).</summary>
    bool NobodyAboard()
    {
        foreach (GameObject? bot in AIs)
            if (bot != null && bot.GetComponent<CharacterDriver>() is { CurrentVehicle: not null }) return false;
        return true;
    }

    // ---- ranks and the winner ----

    /// <summary>Server: a player's character died; its owner learns its rank.</summary>
    public void PlayerKilled(NetworkConnection? connection, CharacterSystem? who = null)
    {
        if (connection is null || !IsBattleStart || IsBattleEnded) return;
        // Counted now, without the one who died: two deaths in one frame get two ranks.
        int rank = (allPlayer.Count > 0 ? LivingNow(who) : PlayersAlive) + 1;
        if (who != null) told[who.NetID] = rank;
        TargetPlayerKilled(connection, rank);
    }

    public void TargetPlayerKilled(NetworkConnection target, int currentRank)
    {
        if (Networked && SendTargetRpc(target, nameof(TargetPlayerKilled), currentRank)) return;
        Debug.Log(RankLine + currentRank);
        AdAgent.Of(world).ShowRewardedVideo();
        EndgameRanked = currentRank;
        GameOver(false);
    }

    /// <summary>Server: the winner is told.</summary>
    public void PlayerWin(NetworkConnection? connection)
    {
        if (connection is null) return;
        TargetPlayerWin(connection);
    }

    public void TargetPlayerWin(NetworkConnection target)
    {
        if (Networked && SendTargetRpc(target, nameof(TargetPlayerWin))) return;
        Debug.Log("You win");
        EndgameRanked = 1;
        GameOver(true);
    }

    /// <summary>The heads-up display opens "Win" or "Lose".</summary>
    public void GameOver(bool isWin)
    {
        if (Varnix.Hud is not { } hud) return;
        if (isWin && hud.IsPanelOpened("Lose")) hud.ClosePanelByName("Lose");
        hud.OpenPanelByName(isWin ? "Win" : "Lose");
    }

    // ---- the zone ----

    void UpdateZone(bool server)
    {
        if (safeArea == null && SafeArea != null) safeArea = Instantiate(SafeArea, Vector3.zero, Quaternion.identity);
        // Without a look the ring is still the damage boundary.
        if (lastDeadArea == null) lastDeadArea = DeadArea != null ? Instantiate(DeadArea, Vector3.zero, Quaternion.identity) : new GameObject("DeadArea");
        // Stage 0 is a free period without a zone.
        bool shown = currentArea > 0;
        if (safeArea != null && safeArea.activeSelf != shown) safeArea.SetActive(shown);
        if (lastDeadArea != null && lastDeadArea.activeSelf != shown) lastDeadArea.SetActive(shown);

        if (server && currentArea < DeadAreas.Length)
        {
            if (ZoneFinished)
            {
                if (!IsBattleEnded && Time.timeSinceLevelLoad - zoneClosedAt > DrawAfterZoneClosed)
                {
                    IsBattleEnded = true;
                    Debug.Log($"Match decided: a draw, {PlayersAlive} still standing {DrawAfterZoneClosed:0} s after the zone closed");
                }
                return;
            }
            float now = Time.timeSinceLevelLoad;
            DeadArea s = DeadAreas[currentArea];
            NetworkLerpValue = 0f;
            currentAreaDamage = s.Damage;
            NetworkRadius = s.Radius;
            if (now - timeAreaTmp > s.Time)
            {
                if (!isEscape)
                {
                    timeEscapeTmp = now;
                    isEscape = true;
                }
                if (currentArea > 0) NetworkLerpValue = s.EscapeTime > 0f ? 1f - (s.EscapeTime + timeEscapeTmp - now) / s.EscapeTime : 1f;
                if (now - timeEscapeTmp > s.EscapeTime)
                {
                    if (lastDeadArea != null)
                    {
                        positionTmp = CentreArea;
                        scaleTmp = SafeScale(Radius);
                    }
                    if (currentArea == DeadAreas.Length - 1)
                    {
                        ZoneFinished = true;
                        zoneClosedAt = now;
                        Debug.Log("Zone closed");
                        return;
                    }
                    isEscape = false;
                    NextStage(now);
                }
            }
            ZoneDamage();
        }
        PlaceZone();
    }

    void NextStage(float now)
    {
        currentArea++;
        timeAreaTmp = now;
        DeadArea next = DeadAreas[currentArea];
        // The new circle lies inside the old one.
        NetworkCentreArea = GetArea(CentreArea, Radius - next.Radius);
        Debug.Log($"Zone stage {currentArea}: radius {next.Radius:0} m round ({CentreArea.X:0}, {CentreArea.Z:0})");
        CmdStartNewArea(positionTmp, scaleTmp, currentArea);
        if (next.AirDrop) SpawnPlane(true, CentreArea);
    }

    /// <summary>The safe look's scale for a circle of <paramref name="radius"/>.</summary>
    Vector3 SafeScale(float radius)
    {
        float h = SafeArea != null ? SafeArea.transform.localScale.Y : 1f;
        return 2f * new Vector3(radius, h, radius);
    }

    void PlaceZone()
    {
        Vector3 safeScale = SafeScale(Radius);
        if (safeArea != null)
        {
            safeArea.transform.position = CentreArea;
            safeArea.transform.localScale = safeScale;
        }
        if (lastDeadArea != null)
        {
            float t = Math.Clamp(LerpValue, 0f, 1f);
            lastDeadArea.transform.position = Vector3.Lerp(positionTmp, CentreArea, t);
            lastDeadArea.transform.localScale = Vector3.Lerp(scaleTmp, safeScale, t);
        }
    }

    /// <summary>Server, at most once a second: everyone farther from the ring's centre than its radius is hurt.</summary>
    void ZoneDamage()
    {
        float now = Time.timeSinceLevelLoad;
        // Once decided nobody is hurt: a winner standing outside would die after winning.
        if (now < dmTimeTmp + 1f || IsBattleEnded) return;
        if (lastDeadArea != null && lastDeadArea.activeInHierarchy)
        {
            Vector3 centre = lastDeadArea.transform.position;
            float reach = lastDeadArea.transform.localScale.X / 2f;
            foreach (GameObject go in allPlayer)
            {
                if (Fighter(go) is not { } c) continue;
                Vector3 d = c.transform.position - centre;
                if (d.Length() <= reach || !c.IsAlive) continue;
                c.ApplyDamage(currentAreaDamage, -Vector3.Normalize(d), ZoneAttacker, 0);
                ZoneHits++;
            }
        }
        dmTimeTmp = now;
    }

    public void CmdStartNewArea(Vector3 position, Vector3 scale, int index)
    {
        if (Networked && SendCommand(nameof(CmdStartNewArea), position, scale, index)) return;
        RpcStartNewArea(position, scale, index);
    }

    public void RpcStartNewArea(Vector3 position, Vector3 scale, int index)
    {
        if (Networked && SendRpc(nameof(RpcStartNewArea), position, scale, index) && !ServerAlone) return;
        ApplyNewArea(position, scale, index);
    }

    void ApplyNewArea(Vector3 position, Vector3 scale, int index)
    {
        currentArea = index;
        scaleTmp = scale;
        positionTmp = position;
        if (lastDeadArea != null)
        {
            lastDeadArea.transform.position = position;
            lastDeadArea.transform.localScale = scale;
        }
    }

    /// <summary>Server: a connection that became ready mid-match gets the current stage and the ring's start.</summary>
    void SendZoneTo(NetworkConnection conn)
    {
        if (!IsBattleStart || conn == connectionToClient) return;
        TargetStartNewArea(conn, positionTmp, scaleTmp, currentArea);
    }

    public void TargetStartNewArea(NetworkConnection target, Vector3 position, Vector3 scale, int index)
    {
        if (Networked && SendTargetRpc(target, nameof(TargetStartNewArea), position, scale, index)) return;
        ApplyNewArea(position, scale, index);
    }

    // ---- status ----

    void WriteStatus(System.Text.Json.Utf8JsonWriter w)
    {
        w.WriteStartObject("match");
        w.WriteString("phase", Phase);
        w.WriteNumber("zoneStage", currentArea);
        w.WriteNumber("zoneStages", DeadAreas.Length);
        w.WriteStartArray("zoneCentre");
        w.WriteNumberValue(MathF.Round(CentreArea.X, 1));
        w.WriteNumberValue(MathF.Round(CentreArea.Y, 1));
        w.WriteNumberValue(MathF.Round(CentreArea.Z, 1));
        w.WriteEndArray();
        w.WriteNumber("zoneRadius", MathF.Round(Radius, 1));
        w.WriteNumber("zoneLerp", MathF.Round(Math.Clamp(LerpValue, 0f, 1f), 3));
        w.WriteBoolean("zoneClosed", ZoneFinished);
        w.WriteNumber("zoneHits", ZoneHits);
        w.WriteNumber("alive", PlayersAlive);
        w.WriteNumber("aliveMax", PlayersAliveMax);
        if (EndgameRanked > 0) w.WriteNumber("rank", EndgameRanked);
        else w.WriteNull("rank");
        if (isServer)
        {
            // Every rank the server has told, by player id.
            w.WriteStartObject("ranks");
            foreach (KeyValuePair<int, int> r in told) w.WriteNumber(r.Key.ToString(System.Globalization.CultureInfo.InvariantCulture), r.Value);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }
}
