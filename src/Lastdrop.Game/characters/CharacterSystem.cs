namespace Lastdrop.Game;

/// <summary>
/// The networked body of every character: players, computer-controlled soldiers and animals.
/// On top of the damage base it keeps the body state and its speeds, streams position and
/// heading from the driving peer to the others (who interpolate), relays attacks and the
/// three families of damage calls, interaction, saving and loading, and chat. Its own
/// synchronised fields follow the damage base's: 0x40 CharacterKey, 0x80 MovementIndex, 0x100
/// positionSync, 0x200 rotationYSync.
/// </summary>
/// <remarks>
/// Who drives: the owning client for a player's character (<see cref="IsMine"/>), the server for
/// one nobody owns (<see cref="DamageManager.NetID"/> −1, or <see cref="isServerControl"/>); only
/// the driver integrates movement with the motor. A character no session networks drives itself
/// when it belongs to nobody or to the local player, and neither sends nor follows.
/// </remarks>
public partial class CharacterSystem : DamageManager, IBodyStateCamera
{
    /// <summary>Key of the saved character this body belongs to.</summary>
    [SyncField(0x40)] public string CharacterKey = "";
    public Animator? animator;
    /// <summary>Rays for shooting, blows and interaction; found on creation.</summary>
    public FPSRayActive? rayActive;
    public CharacterController? controller;
    /// <summary>The movement integration; found on creation.</summary>
    public CharacterMotor? Motor;
    /// <summary>Plays the attack and idle sounds; found on creation.</summary>
    public AudioSource? audioSource;
    /// <summary>Speed is the preset's sprint speed instead of its walking speed.</summary>
    public bool Sprint;
    /// <summary>This is the local player's own character; recomputed every frame.</summary>
    public bool IsMine;
    /// <summary>The body states, in the order of <see cref="MovementIndex"/>.</summary>
    public List<BodyStatePreset> MovementPreset = [new()];
    public float CurrentMoveSpeed = 0.9f;
    public float CurrentMoveSpeedMax = 1.5f;
    public float TurnSpeed = 5f;
    /// <summary>Current body state, an index into <see cref="MovementPreset"/>.</summary>
    [SyncField(0x80)] public byte MovementIndex;
    /// <summary>Last position reported by the driving peer (the position stream).</summary>
    [SyncField(0x100)] public Vector3 positionSync;
    /// <summary>Last heading (degrees about the vertical axis) reported by the driving peer.</summary>
    [SyncField(0x200)] public float rotationYSync;
    /// <summary>Smoothed horizontal velocity measured from the position change; drives the move animation.</summary>
    public Vector3 MoveVelocity;
    /// <summary>Reach of the primary weapon (the AI reads it).</summary>
    public float PrimaryWeaponDistance = 1f;
    public int PrimaryItemType;
    /// <summary>Attack animation variant last asked for.</summary>
    public int AttackType;
    /// <summary>Own (unarmed or natural) attack damage, reach and penetration.</summary>
    public byte Damage = 2;
    public float DamageLength = 1f;
    public byte Penetrate = 1;
    /// <summary>Origin of the own attack relative to the character's position.</summary>
    public Vector3 DamageOffset = new(0, 1, 0);
    public List<AudioClip> DamageSound = new();
    public List<AudioClip> SoundIdle = new();
    /// <summary>Multiplies every movement request (an attacking animal sets it to 0).</summary>
    public float spdMovAtkMult = 1f;

    protected override void Awake()
    {
        base.Awake();
        animator = GetComponent<Animator>();
        rayActive = GetComponent<FPSRayActive>();
        controller = GetComponent<CharacterController>();
        Motor = GetComponent<CharacterMotor>();
        audioSource = GetComponent<AudioSource>();
        inventory = GetComponent<ICharacterInventory>();
        spdMovAtkMult = 1f;
        StartStream();
        CharacterStatus.Register(world);
    }

    /// <summary>The local player's character: the game manager's player id is this one's, and set.</summary>
    bool ComputeIsMine()
    {
        if (NetID == -1) return false;
        GameManager? gm = Varnix.gameManager;
        return gm != null && gm.PlayerNetID == NetID;
    }

    /// <summary>
    /// This peer moves the character: the owner's client for a player's character, the server for
    /// one nobody owns or the AI drives. Worked out when asked, so it holds before the first update.
    /// A client's copy of a server-driven body follows the server's reports even though the brain
    /// marks it server-driven on every peer.
    /// </summary>
    public bool IsDriving => ComputeIsMine() || ((isServerControl || NetID == -1) && HasServerAuthority);

    protected override void Update() => CharacterStep();

    /// <summary>The step every character takes each frame; the variants wrap it.</summary>
    protected void CharacterStep()
    {
        currentSendingRate = SendRate;
        IsMine = ComputeIsMine();
        if (!isSeeAround && NetID == -1) currentSendingRate = 1f;
        PositionUpdate();
        DamageUpdate();
    }

    // ---- movement ----

    /// <summary>The speed of the current body state (its sprint speed when sprinting); an unknown state falls back to standing.</summary>
    public float GetCurrentMoveSpeed()
    {
        if (MovementIndex >= MovementPreset.Count) NetworkMovementIndex = 0;
        float walk = CurrentMoveSpeed;
        if (MovementIndex < MovementPreset.Count)
        {
            BodyStatePreset p = MovementPreset[MovementIndex];
            CurrentMoveSpeedMax = p.MoveSpeedMax;
            walk = p.MoveSpeed;
        }
        CurrentMoveSpeed = Sprint ? CurrentMoveSpeedMax : walk;
        return CurrentMoveSpeed;
    }

    /// <summary>Sets the motor's wanted movement (world space, length = speed) when it is active and enabled.</summary>
    public void Move(Vector3 directionVector)
    {
        if (Motor != null && Motor.isActiveAndEnabled) Motor.inputMoveDirection = directionVector;
    }

    /// <summary>Moves along <paramref name="dir"/> (length up to 1) at the current speed.</summary>
    public void MoveTo(Vector3 dir) => Move(dir * GetCurrentMoveSpeed() * spdMovAtkMult);

    /// <summary>Steers toward a point: full speed from a unit away, slower when closer; turns toward it.</summary>
    public void MoveToPosition(Vector3 position)
    {
        Vector3 d = Vector3.ClampMagnitude(position - transform.position, 1f);
        d.Y = 0f;
        float length = d.magnitude;
        Move(d.normalized * GetCurrentMoveSpeed() * length * spdMovAtkMult);
        if (length > 0f)
            transform.rotation = Quaternion.Slerp(transform.rotation, Quaternion.LookRotation(d), Mathf.Clamp01(Time.deltaTime * length));
    }

    /// <summary>Asks for the next body state (wrapping to standing) while on the ground.</summary>
    public void Sit()
    {
        if (Motor == null || !Motor.IsGrounded()) return;
        Sit(unchecked((byte)(MovementIndex + 1)));
    }

    public void Sit(byte state) => CmdChangeState(state);

    public void CmdChangeState(byte state)
    {
        if (Networked && SendCommand(nameof(CmdChangeState), state)) return;
        RpcChangeState(state);
    }

    public void RpcChangeState(byte state)
    {
        if (Networked && SendRpc(nameof(RpcChangeState), state) && !ServerAlone) return;
        MovementIndex = state < MovementPreset.Count ? state : (byte)0;
    }

    /// <summary>
    /// Death and respawn of a body that walks: its view, motor and capsule stop with it (so a
    /// dead body neither moves nor blocks the way) and start again on respawn.
    /// </summary>
    protected void SetBodyEnabled(bool enable)
    {
        PlayerView? view = GetComponent<PlayerView>();
        if (view != null) view.enabled = enable;
        if (Motor != null)
        {
            Motor.enabled = enable;
            Motor.Reset();
        }
        if (controller != null) controller.enabled = enable;
    }

    // ---- animation hooks ----

    public virtual void PlayAttackAnimation(bool attacking, int attacktype) { }

    public virtual void PlayMoveAnimation(float magnitude) { }

    /// <summary>The first-person camera offset of the current body state, from the motor's presets.</summary>
    public bool TryGetFPSCamOffset(out Vector3 offset)
    {
        bool ok = Motor != null && MovementIndex < Motor.MotorPreset.Count;
        offset = ok ? Motor!.MotorPreset[MovementIndex].FPSCamOffset : default;
        return ok;
    }
}
