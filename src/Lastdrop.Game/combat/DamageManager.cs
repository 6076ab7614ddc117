namespace Lastdrop.Game;

/// <summary>
/// Base of everything with hit points: health, team and the owner's identity, synchronised
/// from the server (bits 0x1 HP, 0x2 Team, 0x4 NetID, 0x8 UserID, 0x10 UserName, 0x20
/// LastHitByID; a subclass's own fields start at 0x40). The server alone changes health: it
/// applies damage, broadcasts the death and the respawn; every peer hides the dead object and
/// puts a corpse in its place. An object that is not networked behaves as its own server and
/// client, so a scene without a session still plays.
/// </summary>
/// <remarks>
/// Alive (HP &gt; 0) → dead when the server lowers HP to 0: every peer's hook hides the object and
/// spawns one corpse, and the death broadcast runs the subclass hooks (and, with
/// <see cref="DestroyOnDead"/>, removes the object 5 s later). Dead → alive only when HP rises to
/// <see cref="HPmax"/> (the respawn); a smaller heal leaves the object dead.
/// </remarks>
public partial class DamageManager : NetworkBehaviour
{
    /// <summary>The only kill type the damage rule sends.</summary>
    public const string KillType = "Kill";
    /// <summary>Seconds between the death broadcast and the removal of an object that is destroyed on death.</summary>
    public const float DestroyDelay = 5f;
    /// <summary>Lifetime of a corpse when <see cref="dieByLifeTime"/> is set.</summary>
    public const float ShortCorpseLifeTime = 3f;

    /// <summary>The object is shown and active; follows <see cref="HP"/> through <see cref="OnHPChanged"/>.</summary>
    public bool IsAlive = true;
    [SyncField(0x1, Hook = nameof(OnHPChanged), CustomSetter = true)] public byte HP = 100;
    /// <summary>Full hit points; a respawn restores this value.</summary>
    public byte HPmax = 100;
    /// <summary>Corpse template put in the object's place when it dies.</summary>
    public GameObject? DeadReplacement;
    public float DeadReplaceLifeTime = 180f;
    /// <summary>Destroy the object <see cref="DestroyDelay"/> seconds after its death is broadcast.</summary>
    public bool DestroyOnDead = true;
    /// <summary>One is played at random on every hit.</summary>
    public List<AudioClip> SoundPain = new();
    /// <summary>Plays the pain sounds; found on the object when not set.</summary>
    public AudioSource? Audiosource;
    /// <summary>The corpse lives <see cref="ShortCorpseLifeTime"/> seconds whatever <see cref="DeadReplaceLifeTime"/> says.</summary>
    public bool dieByLifeTime;
    /// <summary>The scene's spectator camera is aimed at this object's corpse.</summary>
    public bool spectreThis;
    /// <summary>0 means no team.</summary>
    [SyncField(0x2)] public byte Team;
    /// <summary>Player id of the owner (a player or a bot); -1 for objects of nobody.</summary>
    [SyncField(0x4)] public int NetID = -1;
    [SyncField(0x8)] public string UserID = "";
    [SyncField(0x10)] public string UserName = "";
    /// <summary>Attacker id of the last hit the server processed; -1 for none. The killer credited on death.</summary>
    [SyncField(0x20)] public int LastHitByID = -1;
    /// <summary>Direction of the last hit; pushes the corpse.</summary>
    public Vector3 directionHit;
    /// <summary>Hit points before the latest change.</summary>
    public byte lastHP;
    /// <summary>The corpse of the current death has been spawned.</summary>
    public bool alreadyDead;
    /// <summary>The game is quitting: no corpse, no destruction bookkeeping.</summary>
    public bool isQuitting;

    bool hpHookRunning;

    protected override void Awake()
    {
        if (Audiosource == null) Audiosource = GetComponent<AudioSource>();
        lastHP = HP;
    }

    protected override void Update() => DamageUpdate();

    // ---- where this peer stands ----

    /// <summary>
    /// This peer decides about the object's health: the server of a session, or any peer for an
    /// object no session networks (unless the peer is a remote client, whose objects come from its server).
    /// </summary>
    public bool HasServerAuthority => isServer || (!Networked && world.GetService<NetworkClient>() is not { active: true, isLocalClient: false });

    // ---- synchronised fields ----

    /// <summary>
    /// Sets <see cref="HP"/> the way the host does: the hook runs first (zero hides the object and
    /// leaves a corpse, a rise to <see cref="HPmax"/> brings a dead one back), then the value is stored.
    /// </summary>
    public byte NetworkHP
    {
        get => HP;
        set
        {
            if (Networked && !ServerAlone)
            {
                SetSyncVar(Sync, ref HP, value, SyncBits.HP, OnHPChanged);
                return;
            }
            // Not networked, or a server without a client of its own: no peer runs the hook here, so this one does.
            if (!hpHookRunning)
            {
                hpHookRunning = true;
                try
                {
                    ApplyHitPoints(value);
                }
                finally
                {
                    hpHookRunning = false;
                }
            }
            if (Networked) SetSyncVar(Sync, ref HP, value, SyncBits.HP);
            else HP = value;
        }
    }

    /// <summary>The hook of <see cref="HP"/>: on clients when it arrives in an update, on the host when the server changes it.</summary>
    public void OnHPChanged(byte hp)
    {
        ApplyHitPoints(hp);
        NetworkHP = hp;
    }

    void ApplyHitPoints(byte hp)
    {
        if (hp == 0) SetEnable(false);
        else if (hp >= HPmax && !IsAlive) SetEnable(true);
        if (!IsAlive && lastHP != 0 && !alreadyDead)
        {
            SpawnDeadBody();
            alreadyDead = true;
        }
        lastHP = HP;
    }

    /// <summary>A late joiner sees a dead object hidden at once, and no corpse for it.</summary>
    public override void OnStartClient()
    {
        lastHP = HP;
        if (HP == 0 && IsAlive) SetEnable(false);
    }

    // ---- damage ----

    /// <summary>
    /// The entry for all damage, on any peer: only the server's copy changes hit points, but
    /// every peer that simulates the hit hears the pain.
    /// </summary>
    public void ApplyDamage(byte damage, Vector3 direction, int attackerID, byte team)
    {
        directionHit = direction;
        DoApplyDamage(damage, direction, attackerID, team);
        if (Audiosource != null && SoundPain.Count > 0)
            Audiosource.PlayOneShot(SoundPain[Rand.Range(0, SoundPain.Count)], 1f);
    }

    /// <summary>The "DirectDamage" message: a hit delivered by name.</summary>
    public void DirectDamage(DamagePackage pack) => ApplyDamage(pack.Damage, pack.Direction, pack.ID, pack.Team);

    /// <summary>The server's damage rule; nothing on other peers.</summary>
    public void DoApplyDamage(byte damage, Vector3 direction, int attackerID, byte team)
    {
        if (!HasServerAuthority) return;
        GameManager? gm = Varnix.gameManager;
        if (gm != null && !gm.IsBattleStart) return;
        lastHP = HP;
        directionHit = direction;
        // Recorded before the team test: a refused friendly hit still counts as the last hit.
        NetworkLastHitByID = attackerID;
        if (team != 0 && team == Team) return;
        if (HP == 0) return;
        if (damage < HP)
        {
            NetworkHP = (byte)(HP - damage);
            return;
        }
        NetworkHP = 0;
        CmdOnDead(LastHitByID, NetID, KillType);
    }

    /// <summary>Keeps <see cref="HP"/> at or below <see cref="HPmax"/>; every frame, on every peer.</summary>
    public void DamageUpdate()
    {
        if (HP > HPmax) NetworkHP = HPmax;
    }

    // ---- death ----

    /// <summary>Server: tells every peer of the death.</summary>
    public void CmdOnDead(int killer, int me, string killtype)
    {
        if (Networked && SendCommand(nameof(CmdOnDead), killer, me, killtype)) return;
        // Only a death the server's own hit points show is told: an owner can't fake one.
        if (HP != 0) return;
        RpcODead(killer, me, killtype);
    }

    public void RpcODead(int killer, int me, string killtype)
    {
        if (Networked && SendRpc(nameof(RpcODead), killer, me, killtype) && !ServerAlone) return;
        OnThisThingDead();
        OnKilled(killer, me, killtype ?? "");
        if (DestroyOnDead) Destroy(gameObject, DestroyDelay);
    }

    /// <summary>Puts the corpse template in the object's place, posed like the body and pushed along the last hit.</summary>
    public void SpawnDeadBody()
    {
        if (isQuitting || world.QuitRequested || DeadReplacement == null) return;
        GameObject corpse = Instantiate(DeadReplacement, transform.position, Quaternion.identity);
        if (spectreThis) LookAfterDead(corpse);
        CopyTransformsRecurse(transform, corpse);
        if (dieByLifeTime) DeadReplaceLifeTime = ShortCorpseLifeTime;
        Destroy(corpse, DeadReplaceLifeTime);
    }

    /// <summary>Aims the scene's spectator camera at the corpse.</summary>
    public void LookAfterDead(GameObject corpse)
    {
        SpectreCamera? spectre = FindObjectOfType<SpectreCamera>();
        if (spectre != null) spectre.LookingAtObject(corpse);
    }

    /// <summary>Poses <paramref name="target"/> like <paramref name="source"/>, child by child of the same name.</summary>
    public void CopyTransformsRecurse(Transform source, GameObject target)
    {
        target.transform.position = source.position;
        target.transform.rotation = source.rotation;
        Rigidbody? body = target.GetComponent<Rigidbody>();
        // A blast's direction carries its force: the corpse takes the way of the hit, not its strength.
        if (body != null) body.AddForce(Vector3.ClampMagnitude(directionHit, 1f) * 5f, ForceMode.VelocityChange);
        // A corpse that settles without physics falls along the shot instead.
        CorpseSettle? settle = target.GetComponent<CorpseSettle>();
        if (settle != null && new Vector3(directionHit.X, 0, directionHit.Z).sqrMagnitude > 1e-6f)
            settle.fallDirection = Vector3.Normalize(new Vector3(directionHit.X, 0, directionHit.Z));
        foreach (Transform child in target.transform.Children.ToArray())
        {
            Transform? match = null;
            foreach (Transform s in source.Children)
            {
                if (s.name != child.name) continue;
                match = s;
                break;
            }
            if (match != null) CopyTransformsRecurse(match, child.gameObject);
        }
    }

    // ---- respawn ----

    /// <summary>Asks the server for a respawn in the current team at spawn point <paramref name="spawner"/> (-1: any).</summary>
    public void ReSpawn(int spawner) => ReSpawn(Team, spawner);

    /// <summary>Asks the server for a respawn in <paramref name="team"/> at spawn point <paramref name="spawner"/> (-1: any).</summary>
    public void ReSpawn(byte team, int spawner) => CmdRespawn(team, spawner);

    public void CmdRespawn(byte team, int spawner)
    {
        if (Networked && SendCommand(nameof(CmdRespawn), team, spawner)) return;
        // The owner repeats its request every frame until the answer arrives; a living body
        // (already back, or never dead) is not healed or moved again.
        if (IsAlive) return;
        NetworkHP = HPmax;
        NetworkTeam = team;
        RpcRespawn(team, spawner);
    }

    public void RpcRespawn(byte team, int spawner)
    {
        if (Networked && SendRpc(nameof(RpcRespawn), team, spawner) && !ServerAlone) return;
        NetworkHP = HPmax;
        NetworkTeam = team;
        // The owner places its own body; its position then streams to the others.
        if (isLocalPlayer || !Networked)
        {
            PlayerManager? pm = Varnix.playerManager;
            if (pm != null)
            {
                transform.position = pm.FindASpawnPoint(spawner, gameObject);
                Debug.Log("RPC respawn");
            }
        }
        OnRespawn();
        SendMessage("Respawn");
    }

    // ---- hooks ----

    /// <summary>Shows or hides the object: <see cref="IsAlive"/>, its direct children and its renderers.</summary>
    public virtual void SetEnable(bool enable)
    {
        IsAlive = enable;
        foreach (Transform child in transform.Children.ToArray()) child.gameObject.SetActive(enable);
        foreach (Renderer r in GetComponentsInChildren<Renderer>()) r.enabled = enable;
    }

    public virtual void OnKilled(int killer, int me, string killtype) { }

    public virtual void OnThisThingDead() { }

    public virtual void OnRespawn() => alreadyDead = false;

    public virtual void OnDestroyed() { }

    public override void OnNetworkDestroy()
    {
        if (isQuitting || world.QuitRequested) return;
        OnDestroyed();
        if (isServer && NetID != -1 && Varnix.NetworkGameplay is { playersManager: { } players }) players.RemovePlayer(NetID);
    }
}
