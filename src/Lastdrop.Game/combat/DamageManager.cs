namespace Lastdrop.Game;

/// <summary>
/// Base of everything with hit points: health, team and the owner's identity, synchronised
/// from the server (bits 0x1 HP, 0x2 Team, 0x4 NetID, 0x8 UserID, 0x10 UserName, 0x20
/// LastHitByID; a subclass's own fields start at 0x40). The server alone changes health; an
/// object that is not networked behaves as its own server.
/// </summary>
/// <remarks>Damage, death broadcasts, corpses and the networked respawn arrive with the combat work.</remarks>
public class DamageManager : NetworkBehaviour
{
    static readonly SyncLevel Sync = SyncLevel.Declare<DamageManager>(6);

    /// <summary>The object is shown and active; follows <see cref="HP"/> through <see cref="OnHPChanged"/>.</summary>
    public bool IsAlive = true;
    public byte HP = 100;
    /// <summary>Full hit points; a respawn restores this value.</summary>
    public byte HPmax = 100;
    /// <summary>The scene's spectator camera is aimed at this object's corpse.</summary>
    public bool spectreThis;
    /// <summary>0 means no team.</summary>
    public byte Team;
    /// <summary>Player id of the owner (a player or a bot); -1 for objects of nobody.</summary>
    public int NetID = -1;
    public string UserID = "";
    public string UserName = "";
    /// <summary>Attacker id of the last hit the server processed; -1 for none.</summary>
    public int LastHitByID = -1;
    /// <summary>Hit points before the latest change.</summary>
    public byte lastHP;

    /// <summary>
    /// Sets <see cref="HP"/> the way the host does: zero hides the object, a rise to
    /// <see cref="HPmax"/> brings a dead one back; a heal that stays below the maximum does not.
    /// </summary>
    public byte NetworkHP
    {
        get => HP;
        set
        {
            if (netIdentity is { netId: not 0 }) SetSyncVar(Sync, ref HP, value, 0x1, OnHPChanged);
            else
            {
                // Not networked: no peer runs the hook, so this one does.
                ApplyHitPoints(value);
                HP = value;
            }
        }
    }

    public byte NetworkTeam { get => Team; set => SetSyncVar(Sync, ref Team, value, 0x2); }
    public int NetworkNetID { get => NetID; set => SetSyncVar(Sync, ref NetID, value, 0x4); }
    public string NetworkUserID { get => UserID; set => SetSyncVar(Sync, ref UserID, value ?? "", 0x8); }
    public string NetworkUserName { get => UserName; set => SetSyncVar(Sync, ref UserName, value ?? "", 0x10); }
    public int NetworkLastHitByID { get => LastHitByID; set => SetSyncVar(Sync, ref LastHitByID, value, 0x20); }

    /// <summary>The hook of <see cref="HP"/>: on clients when it changes, on the host when the server changes it.</summary>
    public void OnHPChanged(byte hp)
    {
        ApplyHitPoints(hp);
        NetworkHP = hp;
    }

    void ApplyHitPoints(byte hp)
    {
        if (hp == 0) SetEnable(false);
        else if (hp >= HPmax && !IsAlive) SetEnable(true);
        lastHP = HP;
    }

    /// <summary>A late joiner sees a dead object hidden at once.</summary>
    public override void OnStartClient()
    {
        if (HP == 0 && IsAlive) SetEnable(false);
    }

    /// <summary>Shows or hides the object: <see cref="IsAlive"/>, its direct children and its renderers.</summary>
    public virtual void SetEnable(bool enable)
    {
        IsAlive = enable;
        foreach (Transform child in transform.Children.ToArray()) child.gameObject.SetActive(enable);
        foreach (Renderer r in GetComponentsInChildren<Renderer>()) r.enabled = enable;
    }

    /// <summary>Asks for a respawn in the current team at spawn point <paramref name="spawner"/> (-1: any).</summary>
    public void ReSpawn(int spawner) => ReSpawn(Team, spawner);

    /// <summary>
    /// Asks for a respawn in <paramref name="team"/> at spawn point <paramref name="spawner"/>
    /// (-1: any). Until the networked respawn exists the request is carried out here, as the
    /// server would: full hit points, the team, a spawn point, then the "Respawn" message.
    /// </summary>
    public void ReSpawn(byte team, int spawner)
    {
        NetworkHP = HPmax;
        NetworkTeam = team;
        PlayerManager? pm = Varnix.playerManager;
        if (pm != null)
        {
            transform.position = pm.FindASpawnPoint(spawner);
            Debug.Log("RPC respawn");
        }
        SendMessage("Respawn");
    }

    public override bool OnSerialize(NetworkWriter writer, bool initialState)
    {
        bool wrote = base.OnSerialize(writer, initialState);
        uint bits = BeginSyncSection(Sync, writer, initialState);
        if ((bits & 0x1) != 0) writer.WritePackedUInt32(HP);
        if ((bits & 0x2) != 0) writer.WritePackedUInt32(Team);
        if ((bits & 0x4) != 0) writer.WritePackedUInt32(unchecked((uint)NetID));
        if ((bits & 0x8) != 0) writer.WriteString(UserID);
        if ((bits & 0x10) != 0) writer.WriteString(UserName);
        if ((bits & 0x20) != 0) writer.WritePackedUInt32(unchecked((uint)LastHitByID));
        return wrote | bits != 0;
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        base.OnDeserialize(reader, initialState);
        uint bits = ReadSyncSection(Sync, reader, initialState);
        if ((bits & 0x1) != 0) ReceiveSyncVar(Sync, ref HP, SyncRead.Byte(reader, "HP"), 0x1, initialState, OnHPChanged);
        if ((bits & 0x2) != 0) ReceiveSyncVar(Sync, ref Team, SyncRead.Byte(reader, "Team"), 0x2, initialState);
        if ((bits & 0x4) != 0) ReceiveSyncVar(Sync, ref NetID, unchecked((int)reader.ReadPackedUInt32()), 0x4, initialState);
        if ((bits & 0x8) != 0) ReceiveSyncVar(Sync, ref UserID, reader.ReadString(), 0x8, initialState);
        if ((bits & 0x10) != 0) ReceiveSyncVar(Sync, ref UserName, reader.ReadString(), 0x10, initialState);
        if ((bits & 0x20) != 0) ReceiveSyncVar(Sync, ref LastHitByID, unchecked((int)reader.ReadPackedUInt32()), 0x20, initialState);
    }
}
