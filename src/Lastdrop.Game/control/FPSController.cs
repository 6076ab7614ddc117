namespace Lastdrop.Game;

/// <summary>
/// Steers the local player's character: the input readers (keyboard and mouse, pads, the touch
/// controls, the autopilot) all call these operations. It owns the look (yaw on the body, pitch
/// on the camera rig, with damping, recoil and the body state's pitch limits), movement relative
/// to the view, zoom, the item triggers, interaction and leaving vehicles.
/// </summary>
/// <remarks>
/// The look step runs only on the owner's client, while the pointer is locked or the touch
/// controls are in use; movement, stance and interaction work without the lock.
/// On a <see cref="Ladder"/> the forward input is the climbing speed: forward climbs, back descends.
/// </remarks>
public sealed class FPSController : Behaviour, ILadderClimber
{
    /// <summary>The character it steers; found on start.</summary>
    public CharacterSystem? character;
    public CharacterMotor? motor;
    /// <summary>Last movement input: x sideways, z forward.</summary>
    public Vector3 inputDirection;
    /// <summary>Look input of this frame.</summary>
    public Vector2 mouseDirection;
    /// <summary>View mode and cameras; found on start.</summary>
    public PlayerView? PlayerView;
    /// <summary>Zoom-dependent look factors.</summary>
    public float sensitivityXMult = 1f;
    public float sensitivityYMult = 1f;
    /// <summary>Degrees per unit of look input.</summary>
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    /// <summary>Look smoothing rate.</summary>
    public float DampingSpeed = 300f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    /// <summary>Pitch limits; taken from the body-state preset every frame.</summary>
    public float minimumY = -60f;
    public float maximumY = 60f;
    /// <summary>Smoothed yaw and pitch, degrees.</summary>
    public float rotationX;
    public float rotationY;
    /// <summary>Target yaw and pitch, degrees.</summary>
    public float rotationXtemp;
    public float rotationYtemp;
    /// <summary>The body's local rotation on start.</summary>
    public Quaternion originalRotation = Quaternion.identity;
    /// <summary>Recoil offset (x yaw, y pitch); fades a twentieth a frame.</summary>
    public Vector2 kickPower;
    /// <summary>Normal field of view.</summary>
    public float fovTemp = 40f;
    /// <summary>Field of view the camera approaches.</summary>
    public float fovTarget = 40f;
    /// <summary>Item-view offset while aiming down the sights.</summary>
    public Vector3 aimPosition;
    public bool zooming;
    /// <summary>Vehicle driving; found on start.</summary>
    public IVehicleDriver? Driver;
    /// <summary>Parachuting; found on start.</summary>
    public IParachuteDriver? SkyDrive;
    /// <summary>Kept with the component; no operation reads it.</summary>
    public float climbDirection;

    public float climbInput => inputDirection.Z;

    /// <summary>The rig's own local rotation on start; pitch is applied on top of it.</summary>
    Quaternion rigRotation = Quaternion.identity;
    IFPSItemHolder? items;
    SettingsKeeper? settings;

    protected override void Start()
    {
        character = GetComponent<CharacterSystem>();
        Driver = GetComponent<IVehicleDriver>();
        SkyDrive = GetComponent<IParachuteDriver>();
        PlayerView = GetComponent<PlayerView>();
        motor = GetComponent<CharacterMotor>();
        items = GetComponent<IFPSItemHolder>();
        Rigidbody? body = GetComponent<Rigidbody>();
        if (body != null) body.constraints |= RigidbodyConstraints.FreezeRotation;
        originalRotation = transform.localRotation;
        FPSCamera? rig = Rig;
        if (rig != null) rigRotation = rig.transform.localRotation;
        Camera? cam = MainCamera;
        if (cam != null)
        {
            settings = Varnix.gameManager?.GetComponent<SettingsKeeper>();
            // The player's chosen field of view is the normal one.
            if (settings != null) cam.fieldOfView = settings.Current.fieldOfView;
            fovTemp = fovTarget = cam.fieldOfView;
        }
    }

    FPSCamera? Rig => PlayerView != null ? PlayerView.FPSCamera : null;

    Camera? MainCamera => Rig is { } rig ? rig.MainCamera : null;

    protected override void Update()
    {
        if (!MouseLock.mouseLocked && !MouseLock.IsMobileControl) return;
        if (character == null || !character.IsMine) return;
        float dt = Time.deltaTime;
        FPSCamera? rig = Rig;
        Camera? cam = MainCamera;

        if (settings != null && !zooming) fovTemp = settings.Current.fieldOfView;
        float factor;
        if (!zooming)
        {
            factor = 1f;
            fovTarget = fovTemp;
        }
        else
        {
            factor = fovTemp > 0f ? fovTarget / fovTemp : 1f;
        }
        sensitivityXMult = sensitivityYMult = factor;
        if (cam != null) cam.fieldOfView = Mathf.Lerp(cam.fieldOfView, fovTarget, 0.5f);

        if (rig != null)
        {
            rig.aimOffset = aimPosition;
            rig.zooming = zooming;
        }

        if (motor != null) motor.boostMults += (1f - motor.boostMults) * dt;

        rotationXtemp += mouseDirection.X * sensitivityX * sensitivityXMult;
        rotationYtemp += mouseDirection.Y * sensitivityY * sensitivityYMult;
        kickPower = Vector2.Lerp(kickPower, Vector2.Zero, 1f / 20f);
        float damping = Mathf.Clamp01(DampingSpeed * dt);
        rotationX = Mathf.Lerp(rotationX, rotationXtemp, damping);
        rotationY = Mathf.Lerp(rotationY, rotationYtemp, damping);
        if (rotationX >= 360f || rotationX <= -360f)
        {
            rotationX = 0f;
            rotationXtemp = 0f;
        }

        if (character.MovementIndex < character.MovementPreset.Count)
        {
            BodyStatePreset preset = character.MovementPreset[character.MovementIndex];
            maximumY = preset.FPSCameraMaxY;
            minimumY = preset.FPSCameraMinY;
        }
        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY, maximumY);
        rotationYtemp = ClampAngle(rotationYtemp, minimumY, maximumY);

        Quaternion yaw = Quaternion.AngleAxis(rotationX + kickPower.X, Vector3.up);
        Quaternion pitch = Quaternion.AngleAxis(rotationY + kickPower.Y, Vector3.left);
        if (rig == null)
        {
            transform.localRotation = originalRotation * yaw * pitch;
        }
        else
        {
            rig.transform.localRotation = rigRotation * pitch;
            transform.localRotation = originalRotation * yaw;
        }
    }

    // ---- movement ----

    /// <summary>Drives the vehicle when seated at its wheel, walks (and jumps) otherwise.</summary>
    public void MoveCommand(Vector3 direction, bool jump)
    {
        if (Driver != null && Driver.HasDrivingSeat)
        {
            Drive(new Vector2(direction.X, direction.Z), jump);
            return;
        }
        Move(direction);
        if (motor != null) motor.inputJump = jump;
    }

    /// <summary>
    /// Walks along <paramref name="directionVector"/> (x sideways, z forward) relative to the view:
    /// the response is the square of the deflection, gentle near the centre of a stick.
    /// </summary>
    public void Move(Vector3 directionVector)
    {
        if (character == null) return;
        inputDirection = directionVector;
        if (directionVector == Vector3.Zero)
        {
            // The motor keeps its last wish; a released stick must stop the character.
            character.MoveTo(Vector3.Zero);
            return;
        }
        float deflection = MathF.Min(1f, directionVector.Length());
        Vector3 d = directionVector.normalized * (deflection * deflection);
        if (PlayerView != null && PlayerView.View == PlayerViewType.FreeView && PlayerView.freeCamera != null)
        {
            // In the free view the character walks where the orbiting camera looks.
            float heading = PlayerView.freeCamera.transform.eulerAngles.Y;
            rotationX = rotationXtemp = heading;
            transform.rotation = Quaternion.Euler(0f, heading, 0f);
        }
        FPSCamera? rig = Rig;
        Quaternion view = rig != null ? rig.transform.rotation : transform.rotation;
        Quaternion flat = Quaternion.Euler(0f, view.eulerAngles.Y, 0f);
        character.MoveTo(flat * d);
    }

    public void Jump(bool jump)
    {
        if (motor != null) motor.inputJump = jump;
    }

    public void Sprint(bool sprint)
    {
        if (character != null) character.Sprint = sprint;
    }

    /// <summary>A speed factor that falls back toward 1 by itself.</summary>
    public void Boost(float mult)
    {
        if (motor != null) motor.boostMults = mult;
    }

    /// <summary>Ladders.</summary>
    public void Climb(float speed)
    {
        if (motor != null) motor.Climb(speed);
    }

    // ---- looking and views ----

    /// <summary>Look input of this frame; in the free view it turns the orbiting camera instead.</summary>
    public void Aim(Vector2 direction)
    {
        PlayerViewType view = PlayerView != null ? PlayerView.View : PlayerViewType.FirstVeiw;
        if (view is PlayerViewType.FirstVeiw or PlayerViewType.ThirdView)
        {
            mouseDirection = direction;
            return;
        }
        OrbitCamera? free = PlayerView != null ? PlayerView.freeCamera : null;
        if (free != null && free.isActiveAndEnabled)
        {
            free.Aim(direction);
            free.Target = gameObject;
        }
    }

    /// <summary>First person ↔ third person.</summary>
    public void SwithView()
    {
        if (PlayerView != null) PlayerView.SwithView();
    }

    /// <summary>The third-person camera's shoulder.</summary>
    public void SwithSideView()
    {
        FPSCamera? rig = Rig;
        if (rig != null) rig.ThirdViewInvert = -rig.ThirdViewInvert;
    }

    /// <summary>The next body state (stand, crouch, lie) while grounded.</summary>
    public void Sit()
    {
        if (character != null) character.Sit();
    }

    public void FixedRotation()
    {
        rotationX = 0f;
        mouseDirection = Vector2.Zero;
    }

    /// <summary>Aim with a zoomed field of view; called again, leaves the zoom.</summary>
    public void Zoom(float zoom)
    {
        fovTarget = zoom;
        zooming = !zooming;
    }

    /// <summary>As <see cref="Zoom(float)"/>, with the item held at <paramref name="offset"/> while zoomed.</summary>
    public void Zoom(float zoom, Vector3 offset)
    {
        bool was = zooming;
        Zoom(zoom);
        aimPosition = was ? Vector3.Zero : offset;
    }

    /// <summary>Recoil.</summary>
    public void Kick(Vector2 power) => kickPower = power;

    public void Stun(float val) => kickPower.Y = val;

    /// <summary>Shows or hides the first-person item view (the rig's camera component).</summary>
    public void HideGun(bool visible)
    {
        FPSCamera? rig = Rig;
        if (rig != null) rig.enabled = visible;
    }

    // ---- items ----

    /// <summary>The first-person item in hand, or null.</summary>
    public IFPSItem? FPSItem() => items?.FPSEquipment;

    public void Trigger1(bool fire)
    {
        IFPSItem? item = FPSItem();
        if (item == null) return;
        if (fire) item.Trigger();
        else item.OnTriggerRelease();
    }

    public void Trigger2(bool fire)
    {
        IFPSItem? item = FPSItem();
        if (item == null) return;
        if (fire) item.Trigger2();
        else item.OnTrigger2Release();
    }

    public void Reload() => FPSItem()?.Reload();

    // ---- the world ----

    /// <summary>Uses what the ray pointer looks at.</summary>
    public void Interactive()
    {
        Transform? pointer = Rig?.RayPointer;
        if (character != null && pointer != null) character.Interactive(pointer.position, pointer.forward);
    }

    /// <summary>Shows the label of what the ray pointer looks at.</summary>
    public void Checking()
    {
        Transform? pointer = Rig?.RayPointer;
        if (character != null && pointer != null) character.Checking(pointer.position, pointer.forward);
    }

    /// <summary>Cuts the parachute and leaves the vehicle, whichever applies.</summary>
    public void OutVehicle()
    {
        SkyDrive?.ReleaseParachute();
        Driver?.OutVehicle();
    }

    public void Drive(Vector2 axis, bool jump) => Driver?.Drive(axis, jump);

    public static float ClampAngle(float angle, float min, float max) => LookAngles.ClampAngle(angle, min, max);
}
