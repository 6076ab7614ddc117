namespace Lastdrop.Game;

/// <summary>
/// The body of every character: players, computer-controlled soldiers and animals. It hands the
/// body state and who drives to its <see cref="CharacterMotor"/> every frame; the position
/// stream, attacks and pickup arrive with the character work.
/// </summary>
public class CharacterSystem : DamageManager, IBodyStateCamera
{
    /// <summary>Key of the saved character this body belongs to.</summary>
    public string CharacterKey = "";
    /// <summary>The movement integration; found on creation.</summary>
    public CharacterMotor? Motor;
    /// <summary>This is the local player's own character; recomputed every frame.</summary>
    public bool IsMine;
    /// <summary>Current body state (0 standing, then the lower stances), handed to the motor every frame.</summary>
    public byte MovementIndex;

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

    protected override void Awake() => Motor = GetComponent<CharacterMotor>();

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

    /// <summary>The first-person camera offset of the current body state, from the motor's presets.</summary>
    public bool TryGetFPSCamOffset(out Vector3 offset)
    {
        bool ok = Motor != null && MovementIndex < Motor.MotorPreset.Count;
        offset = ok ? Motor!.MotorPreset[MovementIndex].FPSCamOffset : default;
        return ok;
    }
}
