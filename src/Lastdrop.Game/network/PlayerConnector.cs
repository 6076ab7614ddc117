namespace Lastdrop.Game;

/// <summary>
/// A connection's first player object in the play scene. On its owning client it tells the
/// server who the player is, then asks for the player's character, and removes itself once it
/// has asked; the server builds the character, hands the connection over to it and destroys the
/// connector everywhere. Synchronised: bit 0x1 <see cref="PlayingCharacter"/> (a net id), bit
/// 0x2 <see cref="ConnectID"/> (packed).
/// </summary>
/// <remarks>States: created → introduced (ConnectID set) → spawn requested (local copy gone) → destroyed everywhere.</remarks>
public sealed partial class PlayerConnector : NetworkBehaviour
{
    /// <summary>The character this connector stands for, once known.</summary>
    [SyncField(0x1, CustomSetter = true, Write = nameof(WritePlayingCharacter), Read = nameof(ReadPlayingCharacter))] public GameObject? PlayingCharacter;
    /// <summary>This connector's own network id.</summary>
    public uint NetID;
    /// <summary>Seconds before the automatic spawn request.</summary>
    public float SpawnwDelay = 1f;
    /// <summary>Request the character on its own; off where the player picks a team first.</summary>
    public bool AutoSpawn = true;
    /// <summary>The player's connection number: the numeric value of this connector's net id; -1 until known.</summary>
    [SyncField(0x2)] public int ConnectID = -1;
    /// <summary>Time of start or of the last request.</summary>
    public float timetmp;

    // A character named before it arrived here; resolved when it exists.
    uint playingCharacterId;

    public GameObject? NetworkPlayingCharacter
    {
        get => PlayingCharacter;
        set
        {
            uint id = value ? value!.GetComponent<NetworkIdentity>()?.netId ?? 0 : 0;
            playingCharacterId = id;
            SetSyncVar(Sync, ref PlayingCharacter, value, SyncBits.PlayingCharacter);
        }
    }

    protected override void Start()
    {
        timetmp = Time.time;
        ResolvePlayingCharacter();
    }

    public override void OnStartLocalPlayer() => GetNetID();

    /// <summary>Learns this connector's net id and introduces the player to the server.</summary>
    public void GetNetID()
    {
        if (NetworkClient.Current is not { active: true })
        {
            Debug.LogWarning("GetNetID: no client is active on this device.");
            return;
        }
        NetID = netId;
        ConnectID = (int)NetID;
        GameManager? gm = Varnix.gameManager;
        CmdTellServerMyInfo(ConnectID, gm != null ? gm.UserName : "", gm != null ? gm.Team : "", Varnix.GameKeyVersion);
    }

    protected override void Update()
    {
        if (!hasAuthority || !isClient || ConnectID == -1) return;
        GameManager? gm = Varnix.gameManager;
        PlayerManager? pm = Varnix.playerManager;
        if (PlayingCharacter == null && pm != null && pm.PlayingCharacter != null)
        {
            PlayingCharacter = pm.PlayingCharacter.gameObject;
            CmdTellServerMyCharacter(PlayingCharacter);
        }
        if (gm != null) gm.PlayerNetID = ConnectID;
        if (PlayingCharacter == null && AutoSpawn && gm is not { Plays: false } && Time.time > timetmp + SpawnwDelay)
        {
            CharacterManager? cm = Varnix.characterManager;
            CmdRequestSpawnPlayer(Vector3.zero, ConnectID, gm != null ? gm.UserID : "", gm != null ? gm.UserName : "",
                cm != null ? cm.CharacterIndex : 0, gm != null ? gm.CharacterKey : "", gm != null ? gm.PreferredSpawnPoint : -1);
            Destroy(gameObject);
            timetmp = Time.time;
        }
    }

    /// <summary>Asks for the character in team 0 at spawn point <paramref name="spawnpoint"/> (-1: any).</summary>
    public void RequestSpawn(int spawnpoint)
    {
        GameManager? gm = Varnix.gameManager;
        CharacterManager? cm = Varnix.characterManager;
        CmdRequestSpawnPlayer(Vector3.zero, ConnectID, gm != null ? gm.UserID : "", gm != null ? gm.UserName : "",
            cm != null ? cm.CharacterIndex : 0, gm != null ? gm.CharacterKey : "", spawnpoint);
        Destroy(gameObject);
    }

    /// <summary>Asks for the character in <paramref name="team"/>; the death-match screen calls it.</summary>
    public void RequestSpawnWithTeam(byte team, int spawnpoint)
    {
        GameManager? gm = Varnix.gameManager;
        CharacterManager? cm = Varnix.characterManager;
        CmdRequestSpawnWithTeam(Vector3.zero, ConnectID, gm != null ? gm.UserID : "", gm != null ? gm.UserName : "",
            cm != null ? cm.CharacterIndex : 0, gm != null ? gm.CharacterKey : "", team, spawnpoint);
        Destroy(gameObject);
    }

    // ---- server commands ----

    public void CmdTellServerMyInfo(int id, string username, string team, string gamekey)
    {
        if (SendCommand(nameof(CmdTellServerMyInfo), id, username, team, gamekey)) return;
        id = OwnId(id);
        NetworkConnectID = id;
        if (Varnix.NetworkGameplay is { playersManager: { } players })
            players.UpdatePlayerInfo(id, 0, 0, username, team, gamekey, true);
        Debug.Log("NetID " + id + " has connect to the server");
    }

    public void CmdTellServerMyCharacter(GameObject? player)
    {
        if (SendCommand(nameof(CmdTellServerMyCharacter), player)) return;
        NetworkPlayingCharacter = player;
    }

    public void CmdRequestSpawnPlayer(Vector3 position, int connectid, string userid, string usename, int characterindex, string characterkey, int spawn)
    {
        if (SendCommand(nameof(CmdRequestSpawnPlayer), position, connectid, userid, usename, characterindex, characterkey, spawn)) return;
        SpawnAndLeave(connectid, userid, usename, characterindex, characterkey, 0, spawn);
    }

    public void CmdRequestSpawnWithTeam(Vector3 position, int connectid, string userid, string usename, int characterindex, string characterkey, byte team, int spawn)
    {
        if (SendCommand(nameof(CmdRequestSpawnWithTeam), position, connectid, userid, usename, characterindex, characterkey, team, spawn)) return;
        SpawnAndLeave(connectid, userid, usename, characterindex, characterkey, team, spawn);
    }

    void SpawnAndLeave(int connectid, string userid, string usename, int characterindex, string characterkey, byte team, int spawn)
    {
        GameNetwork? net = Varnix.gameNetwork;
        NetworkConnection? owner = connectionToClient;
        int id = OwnId(connectid);
        // Gone first: the owner already dropped its copy, so no change of owner is announced for it.
        NetworkServer? server = NetworkServer.Current;
        if (server is not null) server.Destroy(gameObject);
        else Destroy(gameObject);
        // The name is shown to everyone (scores, kill notices): nothing in it may break a line or drive a console.
        if (net != null) net.RequestSpawnPlayer(Vector3.zero, id, userid, LogText.Printable(usename, PlayerLobby.MaxNameLength), characterindex, characterkey, team, spawn, owner);
    }

    /// <summary>
    /// The player's id is this connector's own net id; a client that claims another (someone
    /// else's, to take their kills or their character) gets its own instead.
    /// </summary>
    int OwnId(int claimed)
    {
        int own = (int)netId;
        if (claimed != own) Debug.LogWarning($"Connection {connectionToClient?.connectionId} claimed player id {claimed}; it is {own}.");
        return own;
    }

    void ResolvePlayingCharacter()
    {
        if (PlayingCharacter != null || playingCharacterId == 0) return;
        NetworkIdentity? id = NetworkIdentity.Find(playingCharacterId);
        if (id != null) PlayingCharacter = id.gameObject;
    }

    // The character travels as its net id; a client finds it now or once it has arrived.
    void WritePlayingCharacter(NetworkWriter writer)
        => writer.WritePackedUInt32(PlayingCharacter ? PlayingCharacter!.GetComponent<NetworkIdentity>()?.netId ?? 0 : 0);

    void ReadPlayingCharacter(NetworkReader reader, bool initialState)
    {
        playingCharacterId = reader.ReadPackedUInt32();
        NetworkIdentity? found = playingCharacterId == 0 ? null : NetworkClient.Current?.FindObject(playingCharacterId);
        PlayingCharacter = found != null ? found.gameObject : null;
    }
}
