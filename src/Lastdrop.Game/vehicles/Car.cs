namespace Lastdrop.Game;

/// <summary>
/// A vehicle driven by the character in its driver seat: the server hands the latest input to the
/// drive train (<see cref="CarControl"/>) and runs the engine while anybody sits inside. Its info
/// text and the driver's label show the fuel left.
/// </summary>
public partial class Car : Vehicle
{
    [NonSerialized] public CarControl? car;
    /// <summary>The driver's latest input: x steering, y throttle.</summary>
    public Vector2 inputTemp;
    public bool brakeTemp;
    /// <summary>Input older than this is dropped: a driver whose commands stop arriving lets go of the pedal.</summary>
    public const float InputHold = 0.5f;
    float inputAt = float.NegativeInfinity;

    protected override void Awake()
    {
        base.Awake();
        if (Audiosource == null) Audiosource = GetComponent<AudioSource>();
        car = GetComponent<CarControl>();
        VehicleStatus.Register(world);
    }

    protected override void Update()
    {
        if (incontrol && Time.time - inputAt > InputHold) Drive(Vector2.Zero, false);
        if (HasServerAuthority && car != null)
        {
            if (incontrol) car.Controller(inputTemp, brakeTemp);
            car.StartEngine(hasDriver);
        }
        UpdateFunction();
        UpdateDriver();
        // With nobody at the wheel the last input must not keep a passenger's car going.
        if (!incontrol)
        {
            inputTemp = Vector2.Zero;
            brakeTemp = false;
        }
        ShowDriverLabel();
    }

    /// <summary>A wrecked car puts everybody out before it hides: its seats go with the body.</summary>
    public override void SetEnable(bool enable)
    {
        if (!enable) PutEveryoneOut();
        base.SetEnable(enable);
    }

    void PutEveryoneOut()
    {
        foreach (Seat s in Seats)
        {
            if (s.PassengerID < 0) continue;
            CharacterDriver? d = NetworkIdentity.Find((uint)s.PassengerID)?.GetComponent<CharacterDriver>();
            if (HasServerAuthority && d != null && d.transform.root == transform) d.CmdOutVehicle();
            // Here too, so the hidden seat does not take the character back before the server's word.
            s.PassengerID = -1;
            s.CleanSeat();
        }
        if (HasServerAuthority) GenSeatsData();
    }

    public override void Drive(Vector2 input, bool brake)
    {
        inputTemp = input;
        brakeTemp = brake;
        inputAt = Time.time;
        incontrol = input != Vector2.Zero || brake;
    }

    /// <summary>Fuel, speed and hit points as one line, for labels and the status lines.</summary>
    public string Gauges()
    {
        if (car == null) return $"HP {HP}";
        return $"Fuel {car.Fuel:0}/{car.FuelMax:0}  {car.Speed:0} km/h  HP {HP}";
    }

    public override void GetInfo()
    {
        if (Varnix.Hud is not { } hud) return;
        string tank = car == null ? "" : car.Fuel <= 0f ? "\nNo fuel" : $"\nFuel {car.Fuel:0}/{car.FuelMax:0}";
        hud.ShowInfo("Get in\n" + VehicleName + tank, transform.position);
    }

    /// <summary>The driver of this peer sees the gauges over the car.</summary>
    void ShowDriverLabel()
    {
        if (Varnix.Hud is not { } hud || NetworkClient.Current?.localPlayer is not { } me) return;
        foreach (Seat s in Seats)
        {
            if (!s.IsDriver || s.PassengerID != (int)me.netId) continue;
            string empty = car != null && car.Fuel <= 0f ? "\nOut of fuel: use a fuel can beside the car" : "";
            hud.ShowInfo(VehicleName + "\n" + Gauges() + empty, transform.position + Vector3.up * 2f);
            return;
        }
    }
}
