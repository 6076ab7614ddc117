namespace Lastdrop.Game;

/// <summary>
/// A networked object with health and a row of seats: cars and the transport aircraft. The
/// server decides who sits where and moves it; every peer attaches the same characters to the
/// same seats each frame from the occupancy text <see cref="SeatsData"/> and follows the
/// server's position. Synchronised after the health base's fields: 0x40 VehicleID, 0x80
/// SeatsData, 0x100 positionSync, 0x200 rotationSync.
/// </summary>
public partial class Vehicle : DamageManager
{
    /// <summary>Characters leaving this vehicle fall with a parachute.</summary>
    public bool NeedParachute;
    public Seat[] Seats = [];
    /// <summary>Shown when a player aims at the vehicle.</summary>
    public string VehicleName = "";
    /// <summary>The vehicle's net id as text, set by the server.</summary>
    [SyncField(0x40)] public string VehicleID = "";
    /// <summary>For every seat in order, its passenger's net id and a comma; −1 for a free seat.</summary>
    [SyncField(0x80, Hook = nameof(OnSeatDataChanged))] public string SeatsData = "";
    [SyncField(0x100)] public Vector3 positionSync;
    [SyncField(0x200)] public Quaternion rotationSync = Quaternion.Identity;
    /// <summary>A driver is giving input.</summary>
    public bool incontrol;
    /// <summary>Some seat held a character this frame.</summary>
    public bool hasDriver;

    /// <summary>Farthest a character may stand from the vehicle and still get in (the use ray reaches 3 m).</summary>
    public float EnterReach = 6f;

    /// <summary>Longest occupancy text taken from the server.</summary>
    public const int MaxSeatsText = 512;

    protected override void Awake()
    {
        base.Awake();
        if (Seats.Length == 0) Seats = GetComponentsInChildren<Seat>(includeInactive: true);
        positionSync = transform.position;
        rotationSync = transform.rotation;
    }

    public override void OnStartClient()
    {
        if (isServer) NetworkVehicleID = netId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        OnSeatDataChanged(SeatsData);
        base.OnStartClient();
    }

    protected override void Update()
    {
        UpdateFunction();
        UpdateDriver();
    }

    // ---- seats ----

    /// <summary>Seats <paramref name="driver"/> at seat <paramref name="seatID"/>; nothing for a seat that does not exist.</summary>
    public void GetInTheVehicle(CharacterDriver driver, int seatID)
    {
        if (driver == null || seatID < 0 || seatID >= Seats.Length) return;
        driver.CurrentVehicle = this;
        Seats[seatID].PassengerID = (int)driver.netId;
        Seats[seatID].passenger = driver;
    }

    /// <summary>Frees the seat of <paramref name="driver"/>.</summary>
    public void GetOutTheVehicle(CharacterDriver driver)
    {
        if (driver == null) return;
        int id = (int)driver.netId;
        Debug.Log("Get out this car " + id);
        foreach (Seat s in Seats)
        {
            if (s.PassengerID < 0 || s.PassengerID != id) continue;
            s.PassengerID = -1;
            break;
        }
    }

    /// <summary>The first free seat, or −1 when all are taken.</summary>
    public int FindOpenSeatID()
    {
        for (int i = 0; i < Seats.Length; i++)
            if (Seats[i].PassengerID == -1) return i;
        return -1;
    }

    /// <summary>The seat <paramref name="driver"/> holds, or −1.</summary>
    public int SeatOf(CharacterDriver driver)
    {
        if (driver == null) return -1;
        int id = (int)driver.netId;
        for (int i = 0; i < Seats.Length; i++)
            if (Seats[i].PassengerID == id) return i;
        return -1;
    }

    /// <summary>Everybody seated leaves.</summary>
    public void EjectAllSeat()
    {
        foreach (Seat s in Seats)
            if (s.passenger != null) s.passenger.OutVehicle();
    }

    /// <summary>Server: writes the occupancy text from the seats.</summary>
    public void GenSeatsData()
    {
        var b = new System.Text.StringBuilder(Seats.Length * 4);
        foreach (Seat s in Seats) b.Append(s.PassengerID.ToString(System.Globalization.CultureInfo.InvariantCulture)).Append(',');
        string text = b.ToString();
        if (text != SeatsData) NetworkSeatsData = text;
    }

    /// <summary>The hook of <see cref="SeatsData"/>: a text with a part for every seat sets each seat's passenger; a shorter one is ignored.</summary>
    public void OnSeatDataChanged(string text)
    {
        text ??= "";
        // Through the setter: on the host a plain store here would leave nothing changed to send.
        NetworkSeatsData = text;
        // Empty is a vehicle nobody has published yet: read as one part, it would fill a one-seat vehicle with net id 0 for good.
        if (text.Length == 0 || text.Length > MaxSeatsText) return;
        string[] parts = text.Split(',');
        if (parts.Length < Seats.Length) return;
        for (int i = 0; i < Seats.Length; i++)
            Seats[i].PassengerID = int.TryParse(parts[i], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id) ? id : 0;
    }

    // ---- every frame ----

    public void UpdateFunction()
    {
        DamageUpdate();
        UpdatePassengerOnSeats();
        if (HasServerAuthority && Networked)
        {
            Vector3 p = transform.position;
            Quaternion r = transform.rotation;
            if (p != positionSync) NetworkpositionSync = p;
            if (r != rotationSync) NetworkrotationSync = r;
        }
        else if (Networked)
        {
            transform.position = Vector3.Lerp(transform.position, positionSync, 0.5f);
            transform.rotation = Quaternion.Slerp(transform.rotation, rotationSync, 0.5f);
        }
    }

    /// <summary>Every seat holds its character where the text says, and lets go of anyone else.</summary>
    public void UpdatePassengerOnSeats()
    {
        hasDriver = false;
        foreach (Seat seat in Seats)
        {
            if (seat.PassengerID == -1)
            {
                seat.CleanSeat();
                continue;
            }
            NetworkIdentity? id = NetworkIdentity.Find((uint)seat.PassengerID);
            if (id == null || id.GetComponent<CharacterDriver>() is not { } d) continue;
            d.NeedParachute = NeedParachute;
            GameObject body = d.gameObject;
            if (body.GetComponent<FPSController>() is { } fps) fps.FixedRotation();
            if (seat.ForceView != PlayerViewType.None && body.GetComponent<PlayerView>() is { } view)
            {
                view.View = seat.ForceView;
                view.OrbitDistance = seat.ViewDistance;
            }
            if (seat.FixRotation) body.transform.rotation = seat.transform.rotation;
            CharacterSystem? c = d.character;
            if (c != null && c.Motor != null) c.Motor.grounded = false;
            body.transform.position = seat.transform.position;
            if (body.transform.parent != seat.transform) body.transform.SetParent(seat.transform, true);
            d.CurrentVehicle = this;
            if (c != null && c.controller != null) c.controller.enabled = false;
            d.DrivingSeat = seat;
            hasDriver = true;
            if (c != null && !c.IsAlive) seat.PassengerID = -1;
        }
        if (HasServerAuthority) GenSeatsData();
    }

    public void UpdateDriver()
    {
        foreach (Seat s in Seats)
            if (s.IsDriver && s.passenger != null) return;
        incontrol = false;
    }

    // ---- messages and overrides ----

    /// <summary>The "Pickup" message: <paramref name="character"/> uses the vehicle and asks for a seat.</summary>
    public virtual void Pickup(CharacterSystem character)
    {
        if (character != null) character.gameObject.SendMessage("PickupCarCallback", this);
    }

    /// <summary>The "GetInfo" message: the label shown while a player aims at it.</summary>
    public virtual void GetInfo()
    {
        if (Varnix.Hud is { } hud) hud.ShowInfo("Get in\n" + VehicleName, transform.position);
    }

    public virtual void Drive(Vector2 input, bool brake) { }

    /// <summary>A destroyed vehicle lets go of everyone.</summary>
    public override void OnDestroyed()
    {
        foreach (Seat s in Seats) s.CleanSeat();
    }
}
