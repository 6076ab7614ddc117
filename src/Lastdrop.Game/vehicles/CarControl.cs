namespace Lastdrop.Game;

/// <summary>
/// A car's drive train. The server turns the driver's input into steering, engine torque and
/// brakes on the four physics wheels, shifts gears and burns fuel; clients keep the body
/// kinematic (the vehicle's position following moves it) and only show the steering and the
/// engine's pitch. Synchronised: 0x1 steerAngleTemp, 0x2 audiopitch, 0x4 Fuel.
/// </summary>
public sealed partial class CarControl : NetworkBehaviour, ICarController
{
    public MortorType Type = MortorType.Rear;
    public WheelCollider? Wheel_FL, Wheel_FR, Wheel_RL, Wheel_RR;
    /// <summary>Lowest gear first.</summary>
    public float[] GearRatio = [];
    public int CurrentGear;
    public float EngineTorque = 600f;
    public float MaxEngineRPM = 3000f;
    public float MinEngineRPM = 1000f;
    /// <summary>Full-lock steering, degrees.</summary>
    public float SteerAngle = 10f;
    /// <summary>Centre-of-mass marker.</summary>
    public Transform? COM;
    /// <summary>km/h.</summary>
    public float Speed;
    /// <summary>No engine torque above this, km/h.</summary>
    public float maxSpeed = 150f;
    public AudioSource? skidAudio;
    /// <summary>The engine's loop; found on the object when not set.</summary>
    public AudioSource? engineAudio;
    public float EngineRPM;
    public float motorInput;
    public bool IsEngineStarted;
    /// <summary>This frame's input: x steering, y throttle.</summary>
    public Vector2 inputAxis;
    public bool inputBrake;
    [SyncField(0x1)] public float steerAngleTemp;
    [SyncField(0x2)] public float audiopitch = 1f;
    /// <summary>Litres in the tank; the engine does not run on an empty one.</summary>
    [SyncField(0x4)] public float Fuel = 60f;
    public float FuelMax = 100f;
    /// <summary>Litres a second with the engine running at idle, and more at full throttle.</summary>
    public float FuelIdle = 0.02f, FuelThrottle = 0.25f;
    public float latestMotorInput;

    /// <summary>Rear brake torque while braking or with the engine off.</summary>
    public const float BrakeTorque = 1000f;
    /// <summary>Sideways slip (m/s) of the rear-right tyre above which it squeals.</summary>
    public const float SkidSlip = 10f;
    /// <summary>Fuel is published in steps of this much, not every frame.</summary>
    const float FuelStep = 0.1f;

    [NonSerialized] public Rigidbody? body;
    [NonSerialized] public Vehicle? vehicle;
    float fuelLeft;

    /// <summary>The engine turns: switched on by a seated character, with fuel in the tank.</summary>
    public bool EngineRunning => IsEngineStarted && fuelLeft > 0f;

    Vector3 copyAt;
    float copyTime;
    bool copyMoved;
    /// <summary>Seconds over which a copy measures the car's speed.</summary>
    const float SpeedWindow = 0.25f;

    bool Authority => vehicle != null ? vehicle.HasServerAuthority : !Networked || isServer;

    protected override void Awake()
    {
        body = GetComponent<Rigidbody>();
        vehicle = GetComponent<Vehicle>();
        if (engineAudio == null) engineAudio = GetComponent<AudioSource>();
        if (body != null && COM != null) body.centerOfMass = Vector3.Multiply(COM.localPosition, transform.localScale);
    }

    protected override void Start()
    {
        // Whatever the level or the server set before the first frame.
        Fuel = Math.Clamp(Fuel, 0f, FuelMax);
        fuelLeft = Fuel;
    }

    public void Controller(Vector2 input, bool brake)
    {
        inputAxis = input;
        inputBrake = brake;
    }

    public void StartEngine(bool start) => IsEngineStarted = start;

    protected override void Update()
    {
        if (vehicle is { IsAlive: false })
        {
            // The wreck stands where the car died.
            if (body != null && !body.isKinematic) body.isKinematic = true;
            IsEngineStarted = false;
            Sound(false);
            return;
        }
        if (!Authority)
        {
            // Only the server's body knows its velocity: a copy reads its speed off how far its pose
            // moved over a quarter second, which evens out reports arriving unevenly.
            Vector3 at = transform.position;
            float now = Time.time;
            if (!copyMoved) (copyAt, copyTime, copyMoved) = (at, now, true);
            else if (now - copyTime >= SpeedWindow)
            {
                Speed = Vector3.Distance(at, copyAt) / (now - copyTime) * 3.6f;
                (copyAt, copyTime) = (at, now);
            }
            if (engineAudio != null) engineAudio.pitch = audiopitch;
            if (Wheel_FL != null) Wheel_FL.steerAngle = steerAngleTemp;
            if (Wheel_FR != null) Wheel_FR.steerAngle = steerAngleTemp;
            if (body != null && !body.isKinematic) body.isKinematic = true;
            fuelLeft = Fuel;
            Sound(IsEngineSoundOn());
            latestMotorInput = motorInput;
            return;
        }
        if (Wheel_FL == null || Wheel_FR == null || Wheel_RL == null || Wheel_RR == null || body == null) return;

        if (body.isKinematic) body.isKinematic = false;
        float ms = body.velocity.Length();
        Speed = ms * 3.6f;
        body.drag = ms / 100f;

        bool running = EngineRunning;
        float ratio = GearRatio.Length > 0 ? GearRatio[Math.Clamp(CurrentGear, 0, GearRatio.Length - 1)] : 1f;
        EngineRPM = running ? (Wheel_FL.rpm + Wheel_FR.rpm) / 2f * ratio : 0f;
        ShiftGears();
        ratio = GearRatio.Length > 0 ? GearRatio[Math.Clamp(CurrentGear, 0, GearRatio.Length - 1)] : 1f;

        motorInput = inputAxis.Y;
        float pitch = MathF.Min(MathF.Abs(EngineRPM / MaxEngineRPM) + 1f, 2f);
        if (engineAudio != null) engineAudio.pitch = pitch;

        float steer = SteerAngle * inputAxis.X;
        SetSteer(steer);
        Wheel_FL.steerAngle = Wheel_FR.steerAngle = steer;

        if (Speed > maxSpeed || !running)
        {
            Wheel_FL.motorTorque = Wheel_FR.motorTorque = Wheel_RL.motorTorque = Wheel_RR.motorTorque = 0f;
        }
        else
        {
            // Divided by the ratio: the low gears are the long ones here.
            float torque = EngineTorque / ratio * inputAxis.Y;
            if (Type is MortorType.Rear or MortorType.FourWheel) Wheel_RL.motorTorque = Wheel_RR.motorTorque = torque;
            if (Type is MortorType.Front or MortorType.FourWheel) Wheel_FL.motorTorque = Wheel_FR.motorTorque = torque;
        }

        Wheel_RL.brakeTorque = Wheel_RR.brakeTorque = inputBrake || !running ? BrakeTorque : 0f;
        if (!inputBrake) Wheel_FL.brakeTorque = Wheel_FR.brakeTorque = 0f;

        if (skidAudio != null)
        {
            bool skid = Wheel_RR.GetGroundHit(out WheelHit hit) && MathF.Abs(hit.sidewaysSlip) > SkidSlip;
            if (skid && !skidAudio.isPlaying) skidAudio.Play();
            else if (!skid && skidAudio.isPlaying) skidAudio.Stop();
        }

        Burn(running);
        inputAxis = Vector2.Zero;
        inputBrake = false;

        engineUpdate(pitch);
        Sound(running);
        latestMotorInput = motorInput;
    }

    /// <summary>The running engine drinks, more with the pedal down.</summary>
    void Burn(bool running)
    {
        if (!running) return;
        fuelLeft = MathF.Max(0f, fuelLeft - (FuelIdle + FuelThrottle * MathF.Abs(motorInput)) * Time.deltaTime);
        if (MathF.Abs(fuelLeft - Fuel) >= FuelStep || (fuelLeft == 0f && Fuel != 0f)) SetFuel(fuelLeft);
    }

    /// <summary>The "ApplyFuel" message of a fuel can used beside the car: the server fills the tank, a client asks it to through its own character.</summary>
    public void ApplyFuel(float amount)
    {
        if (!float.IsFinite(amount) || amount <= 0f) return;
        if (Authority)
        {
            AddFuel(amount);
            return;
        }
        if (NetworkClient.Current?.localPlayer?.GetComponent<CharacterDriver>() is { } me) me.CmdApplyFuel(netId, amount);
    }

    /// <summary>Server: fills the tank by <paramref name="amount"/>, up to <see cref="FuelMax"/>.</summary>
    public void AddFuel(float amount)
    {
        if (!float.IsFinite(amount) || amount <= 0f) return;
        fuelLeft = MathF.Min(FuelMax, fuelLeft + amount);
        SetFuel(fuelLeft);
        Debug.Log($"Car {name} refuelled to {fuelLeft:0.#}");
    }

    void SetFuel(float value)
    {
        fuelLeft = value;
        if (Networked) NetworkFuel = value;
        else Fuel = value;
    }

    void SetSteer(float value)
    {
        if (value == steerAngleTemp) return;
        if (Networked) NetworksteerAngleTemp = value;
        else steerAngleTemp = value;
    }

    public void ShiftGears()
    {
        if (Wheel_FL == null || GearRatio.Length == 0) return;
        float rpm = Wheel_FL.rpm;
        if (EngineRPM >= MaxEngineRPM)
        {
            for (int i = 0; i < GearRatio.Length; i++)
                if (rpm * GearRatio[i] < MaxEngineRPM)
                {
                    CurrentGear = i;
                    break;
                }
        }
        if (EngineRPM <= MinEngineRPM)
        {
            for (int j = GearRatio.Length - 1; j >= 0; j--)
                if (rpm * GearRatio[j] > MinEngineRPM)
                {
                    CurrentGear = j;
                    break;
                }
        }
    }

    /// <summary>Publishes the engine's pitch and the steering the wheels took.</summary>
    public void engineUpdate(float pitch)
    {
        pitch = MathF.Min(pitch, 2f);
        if (pitch != audiopitch)
        {
            if (Networked) Networkaudiopitch = pitch;
            else audiopitch = pitch;
        }
        if (Wheel_FL != null) SetSteer(Wheel_FL.steerAngle);
    }

    /// <summary>A client's copy: the engine is heard while somebody sits in the car and the tank is not dry.</summary>
    bool IsEngineSoundOn() => vehicle != null && vehicle.hasDriver && Fuel > 0f;

    void Sound(bool on)
    {
        if (engineAudio == null || engineAudio.clip == null) return;
        if (on && !engineAudio.isPlaying) engineAudio.Play();
        else if (!on && engineAudio.isPlaying) engineAudio.Stop();
    }
}
