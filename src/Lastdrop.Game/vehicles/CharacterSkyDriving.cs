namespace Lastdrop.Game;

/// <summary>
/// A player's fall after leaving a vehicle that needs a parachute: free fall (body state 2, the
/// free view), the canopy (by the player, or by itself after <see cref="TimeReleaseParachute"/>),
/// and the landing, which the server decides. The canopy shows exactly while
/// <see cref="Released"/> (synchronised 0x1). The motor's fall speed is capped at
/// <see cref="FreeFallSpeed"/> in free fall and <see cref="CanopyFallSpeed"/> under the canopy.
/// </summary>
public sealed partial class CharacterSkyDriving : NetworkBehaviour, IParachuteDriver
{
    /// <summary>The canopy, a hidden child of the character.</summary>
    public GameObject? Parachute;
    /// <summary>The on-screen jump button, found by name; hidden once the canopy opens.</summary>
    [NonSerialized] public GameObject? Pular;
    [NonSerialized] public CharacterSystem? character;
    [NonSerialized] public PlayerView? view;
    /// <summary>Orbit distance of the falling view.</summary>
    public float ViewDistance = 10f;
    public bool isJumpped;
    /// <summary>The jump has ended on the ground (the server decides).</summary>
    public bool isGrounded;
    /// <summary>The motor's grounded flag, each frame.</summary>
    public bool IsGrounded;
    /// <summary>The parachute is open.</summary>
    [SyncField(0x1)] public bool Released;
    public float timeTmp;
    public float TimeReleaseParachute = 5f;
    public float timeReleaseTmp;

    /// <summary>Fastest fall before the canopy opens (m/s): about a body's terminal speed.</summary>
    public float FreeFallSpeed = 50f;
    /// <summary>Fastest fall under the canopy (m/s).</summary>
    public float CanopyFallSpeed = 5f;
    /// <summary>Landing is not taken sooner than this after the jump: the door is ground too.</summary>
    public const float LandingPause = 2f;

    // The motor's own cap, given back on landing.
    float walkingFallSpeed = -1f;

    float Now => world.Time.time;

    /// <summary>Falling: out of the aircraft and not yet landed.</summary>
    public bool Falling => isJumpped && !isGrounded;

    protected override void Awake()
    {
        character = GetComponent<CharacterSystem>();
        view = GetComponent<PlayerView>();
        if (Parachute != null) Parachute.SetActive(false);
    }

    // ---- leaving the aircraft ----

    /// <summary>The "OnOutOfVehicle" message (server): out of a vehicle that needs a parachute, the fall begins.</summary>
    public void OnOutOfVehicle(bool needparachute)
    {
        if (needparachute) CmdJumpOutThePlane();
    }

    public void CmdJumpOutThePlane()
    {
        if (Networked && SendCommand(nameof(CmdJumpOutThePlane))) return;
        if (character == null || !character.IsAlive) return;
        character.CmdChangeState(2);
        // Before the RPC: on the host it runs at once and must not see the last landing.
        if (Released) NetworkReleased = false;
        RpcJumpOutThePlane();
        timeTmp = Now;
        isJumpped = true;
        isGrounded = false;
        timeReleaseTmp = Now;
    }

    public void RpcJumpOutThePlane()
    {
        if (Networked && SendRpc(nameof(RpcJumpOutThePlane)) && !ServerAlone) return;
        isJumpped = true;
        isGrounded = false;
        timeTmp = Now;
        timeReleaseTmp = Now;
        // Whatever the body carried before it sat down is not the fall's.
        if (character != null && character.Motor is { } motor) motor.SetVelocitys(Vector3.Zero);
        if (view != null)
        {
            view.View = PlayerViewType.FreeView;
            view.OrbitDistance = ViewDistance;
        }
    }

    // ---- the canopy ----

    /// <summary>The player's control (owning client): opens the canopy while falling.</summary>
    public void ReleaseParachute()
    {
        if (Released || !Falling) return;
        HideJumpButton();
        CmdReleaseParachute();
        character?.CmdChangeState(0);
        Released = true;
    }

    public void CmdReleaseParachute()
    {
        if (Networked && SendCommand(nameof(CmdReleaseParachute))) return;
        // A late or repeated press after the landing opens nothing.
        if (!Falling) return;
        NetworkReleased = true;
        character?.CmdChangeState(0);
    }

    void HideJumpButton()
    {
        Pular ??= GameObject.Find("Pular");
        if (Pular != null) Pular.SetActive(false);
    }

    // ---- landing ----

    public void CmdLanded()
    {
        if (Networked && SendCommand(nameof(CmdLanded))) return;
        isGrounded = true;
        character?.CmdChangeState(0);
        // Before the RPC, which on the host clears the field without sending it.
        if (Released) NetworkReleased = false;
        RpcLanded();
    }

    public void RpcLanded()
    {
        if (Networked && SendRpc(nameof(RpcLanded)) && !ServerAlone) return;
        isGrounded = true;
        Released = false;
        if (view != null && view.View == PlayerViewType.FreeView) view.View = PlayerViewType.FirstVeiw;
    }

    /// <summary>
    /// The server's copy of someone else's body runs no motor of its own, so its grounded flag
    /// can lag the landing: a body standing on walkable ground has landed too.
    /// </summary>
    bool NearGround()
    {
        Vector3 feet = transform.position;
        return Physics.Raycast(feet + Vector3.up * 0.2f, Vector3.down, out _, 0.5f, HitMark.WalkMask, QueryTriggerInteraction.Ignore);
    }

    // ---- every frame ----

    protected override void Update()
    {
        CharacterMotor? motor = character != null ? character.Motor : null;
        if (motor != null)
        {
            IsGrounded = motor.grounded || (isServer && Falling && !character!.IsMine && NearGround());
            if (walkingFallSpeed < 0f) walkingFallSpeed = motor.maxFallSpeed;
            motor.maxFallSpeed = !Falling ? walkingFallSpeed : Released ? CanopyFallSpeed : FreeFallSpeed;
        }
        if (Parachute != null && Parachute.activeSelf != Released) Parachute.SetActive(Released);
        // The local player's button goes however the canopy opened: the press or the server's clock.
        if (Released && character != null && character.IsMine) HideJumpButton();

        if (!isServer && Falling && view != null) view.OrbitDistance = ViewDistance;

        if (!isServer || !Falling) return;
        if (Now > timeTmp + LandingPause && IsGrounded)
        {
            CmdLanded();
            return;
        }
        if (!Released && Now >= timeReleaseTmp + TimeReleaseParachute)
        {
            NetworkReleased = true;
            character?.CmdChangeState(0);
        }
    }
}
