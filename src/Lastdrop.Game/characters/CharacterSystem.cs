namespace Lastdrop.Game;

/// <summary>
/// The body of every character: players, computer-controlled soldiers and animals. Its own
/// synchronised fields follow the damage base's: 0x40 CharacterKey, 0x80 MovementIndex, 0x100
/// positionSync, 0x200 rotationYSync. It hands the body state and who drives to its
/// <see cref="CharacterMotor"/> every frame; the position stream, attacks and pickup arrive with
/// the character work.
/// </summary>
public class CharacterSystem : DamageManager, IBodyStateCamera
{
    static readonly SyncLevel Sync = SyncLevel.Declare<CharacterSystem>(4);

    /// <summary>Key of the saved character this body belongs to.</summary>
    public string CharacterKey = "";
    /// <summary>The movement integration; found on creation.</summary>
    public CharacterMotor? Motor;
    /// <summary>This is the local player's own character; recomputed every frame.</summary>
    public bool IsMine;
    /// <summary>Current body state, an index into the movement presets.</summary>
    public byte MovementIndex;
    /// <summary>Last position received from the driving peer.</summary>
    public Vector3 positionSync;
    /// <summary>Last heading (degrees about the vertical axis) received from the driving peer.</summary>
    public float rotationYSync;

    public string NetworkCharacterKey { get => CharacterKey; set => SetSyncVar(Sync, ref CharacterKey, value ?? "", 0x40); }
    public byte NetworkMovementIndex { get => MovementIndex; set => SetSyncVar(Sync, ref MovementIndex, value, 0x80); }
    public Vector3 NetworkpositionSync { get => positionSync; set => SetSyncVar(Sync, ref positionSync, value, 0x100); }
    public float NetworkrotationYSync { get => rotationYSync; set => SetSyncVar(Sync, ref rotationYSync, value, 0x200); }

    protected override void Awake()
    {
        Motor = GetComponent<CharacterMotor>();
        positionSync = transform.position;
        rotationYSync = transform.eulerAngles.Y;
    }

    /// <summary>
    /// This peer moves the character: the owner's client for a player's character, the server for
    /// one nobody owns (<see cref="DamageManager.NetID"/> −1). Until the multiplayer layer exists
    /// every peer is its own server. Worked out when asked, so it holds before the first update.
    /// </summary>
    public bool IsDriving
    {
        get
        {
            if (NetID == -1) return true;
            GameManager? gm = Varnix.gameManager;
            return gm != null && gm.PlayerNetID == NetID;
        }
    }


    protected override void Update()
    {
        GameManager? gm = Varnix.gameManager;
        IsMine = gm != null && gm.PlayerNetID == NetID && NetID != -1;
        if (Motor != null)
        {
            Motor.MovementIndex = MovementIndex;
            Motor.isEnabled = IsDriving;
        }
    }

    /// <summary>Sets the motor's wanted movement (world space, length = speed) when it is active and enabled.</summary>
    public void Move(Vector3 directionVector)
    {
        if (Motor != null && Motor.isActiveAndEnabled) Motor.inputMoveDirection = directionVector;
    }

    /// <summary>Loads the saved state into this character. Skips until the save store can read states.</summary>
    public virtual void LoadCharacterData(bool saveToHost) { }

    /// <summary>Saves this character's state. Skips until the save store can write states.</summary>
    public virtual void SaveCharacterData(bool saveToHost) { }

    public override bool OnSerialize(NetworkWriter writer, bool initialState)
    {
        bool wrote = base.OnSerialize(writer, initialState);
        uint bits = BeginSyncSection(Sync, writer, initialState);
        if ((bits & 0x40) != 0) writer.WriteString(CharacterKey);
        if ((bits & 0x80) != 0) writer.WritePackedUInt32(MovementIndex);
        if ((bits & 0x100) != 0) writer.WriteVector3(positionSync);
        if ((bits & 0x200) != 0) writer.WriteFloat(rotationYSync);
        return wrote | bits != 0;
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        base.OnDeserialize(reader, initialState);
        uint bits = ReadSyncSection(Sync, reader, initialState);
        if ((bits & 0x40) != 0) ReceiveSyncVar(Sync, ref CharacterKey, reader.ReadString(), 0x40, initialState);
        if ((bits & 0x80) != 0) ReceiveSyncVar(Sync, ref MovementIndex, SyncRead.Byte(reader, "MovementIndex"), 0x80, initialState);
        if ((bits & 0x100) != 0) ReceiveSyncVar(Sync, ref positionSync, SyncRead.Finite(reader.ReadVector3(), "positionSync"), 0x100, initialState);
        if ((bits & 0x200) != 0) ReceiveSyncVar(Sync, ref rotationYSync, SyncRead.Finite(reader.ReadFloat(), "rotationYSync"), 0x200, initialState);
    }

    /// <summary>The first-person camera offset of the current body state, from the motor's presets.</summary>
    public bool TryGetFPSCamOffset(out Vector3 offset)
    {
        bool ok = Motor != null && MovementIndex < Motor.MotorPreset.Count;
        offset = ok ? Motor!.MotorPreset[MovementIndex].FPSCamOffset : default;
        return ok;
    }
}
