namespace Lastdrop.Game;

/// <summary>
/// A character's side of vehicles: asks the server for a seat, sends the driving input, leaves.
/// The server refuses a seat in a vehicle that is destroyed, out of reach, full, or one the
/// character already sits in, and puts a character who leaves on free ground beside it.
/// </summary>
public sealed partial class CharacterDriver : NetworkBehaviour, IVehicleDriver
{
    [NonSerialized] public Seat? DrivingSeat;
    [NonSerialized] public CharacterSystem? character;
    [NonSerialized] public Vehicle? CurrentVehicle;
    /// <summary>Copied every frame from the vehicle; sent along when leaving.</summary>
    public bool NeedParachute;

    /// <summary>Seconds after leaving before the server seats the character again: the key that leaves also uses what is in view, the vehicle just left.</summary>
    public const float ReentryPause = 0.5f;
    float leftAt = float.NegativeInfinity;

    /// <summary>Server: the vehicle this character last left, and when.</summary>
    [NonSerialized] public Vehicle? LastVehicle;
    public float LeftAt => leftAt;

    protected override void Awake() => character = GetComponent<CharacterSystem>();

    public bool HasDrivingSeat => DrivingSeat != null && DrivingSeat.IsDriver;

    // ---- driving ----

    public void Drive(Vector2 input, bool brake) => CmdDrive(input, brake);

    [NetworkChannel(NetworkChannel.Sequenced)]
    public void CmdDrive(Vector2 input, bool brake)
    {
        if (Networked && SendCommand(nameof(CmdDrive), input, brake)) return;
        if (DrivingSeat == null || !DrivingSeat.IsDriver || DrivingSeat.VehicleRoot == null) return;
        // A peer's input is a stick and a pedal, nothing more.
        if (!float.IsFinite(input.X) || !float.IsFinite(input.Y)) return;
        DrivingSeat.VehicleRoot.Drive(Vector2.Clamp(input, -Vector2.One, Vector2.One), brake);
    }

    // ---- getting in ----

    /// <summary>The vehicle's "PickupCarCallback" message: ask for a seat in <paramref name="car"/>.</summary>
    public void PickupCarCallback(Vehicle car)
    {
        if (car == null || car.netIdentity == null) return;
        CmdRequstToGetCar(car.netIdentity.netId);
    }

    public void CmdRequstToGetCar(uint carid)
    {
        if (Networked && SendCommand(nameof(CmdRequstToGetCar), carid)) return;
        int seat = -1;
        if (NetworkIdentity.Find(carid)?.GetComponent<Vehicle>() is { } car && MayEnter(car))
        {
            seat = car.FindOpenSeatID();
            car.GetInTheVehicle(this, seat);
            // Published now, so a second request in the same frame finds the seat taken.
            if (seat >= 0) car.GenSeatsData();
        }
        RpcCarCallback(carid, netId, seat);
    }

    /// <summary>Server: a living character, on foot, beside a vehicle that still stands.</summary>
    bool MayEnter(Vehicle car)
    {
        if (!car.IsAlive || character == null || !character.IsAlive) return false;
        if (CurrentVehicle != null || car.SeatOf(this) >= 0 || Time.time - leftAt < ReentryPause) return false;
        // The aircraft seats its passengers itself, wherever they stand.
        if (car.NeedParachute) return true;
        return Vector3.Distance(car.transform.position, transform.position) <= car.EnterReach;
    }

    public void RpcCarCallback(uint carid, uint driverid, int seatid)
    {
        if (Networked && SendRpc(nameof(RpcCarCallback), carid, driverid, seatid) && !ServerAlone) return;
        Debug.Log("Found a car netID(" + carid + ") callback : Find open seat = " + seatid);
        if (seatid == -1 || isServer) return;
        if (NetworkIdentity.Find(carid)?.GetComponent<Vehicle>() is { } car) car.GetInTheVehicle(this, seatid);
    }

    // ---- fuel ----

    /// <summary>A fuel can used on a client: the server fills the tank of the car beside the character.</summary>
    public void CmdApplyFuel(uint carid, float amount)
    {
        if (Networked && SendCommand(nameof(CmdApplyFuel), carid, amount)) return;
        if (!float.IsFinite(amount) || amount <= 0f) return;
        if (NetworkIdentity.Find(carid)?.GetComponent<CarControl>() is not { } car || car.vehicle == null) return;
        if (Vector3.Distance(car.transform.position, transform.position) > car.vehicle.EnterReach) return;
        car.AddFuel(MathF.Min(amount, car.FuelMax));
    }

    // ---- getting out ----

    public void OutVehicle() => CmdOutVehicle();

    public void CmdOutVehicle()
    {
        if (Networked && SendCommand(nameof(CmdOutVehicle))) return;
        Vehicle? car = transform.root.GetComponent<Vehicle>();
        if (car == null || car.transform == transform) return;
        leftAt = Time.time;
        LastVehicle = car;
        car.GetOutTheVehicle(this);
        foreach (Seat s in car.Seats)
            if (s.passenger == this) s.passenger = null;
        car.GenSeatsData();
        Vector3 ground = VehicleExit.FreeGroundBeside(car, character != null ? character.controller : null);
        RpcOutVehicle(ground);
        SendMessageUpwards("OnOutOfVehicle", NeedParachute);
    }

    /// <summary>Every peer: the character stands at <paramref name="at"/>, free of the vehicle.</summary>
    public void RpcOutVehicle(Vector3 at)
    {
        if (Networked && SendRpc(nameof(RpcOutVehicle), at) && !ServerAlone) return;
        // Freed here too, so the seat does not take the character back before the server's text arrives.
        if (transform.root.GetComponent<Vehicle>() is { } car && car.transform != transform)
            foreach (Seat s in car.Seats)
                if (s.PassengerID == (int)netId) s.PassengerID = -1;
        NoVehicle();
        if (NeedParachute) return;
        transform.position = at;
        // A copy would otherwise walk back to the seat its owner last reported until the next report,
        // through the car, and leave the spot free for the next rider out.
        if (character != null)
            character.positionSync = character.positionLate = character.positionLastTrip = character.positionInterpolate = at;
    }

    /// <summary>Lets go of the vehicle here only.</summary>
    public void NoVehicle()
    {
        // The seat's view was forced on the rider: out of it, the rider looks through their own eyes again.
        if (DrivingSeat is { ForceView: not PlayerViewType.None } seat && GetComponent<PlayerView>() is { } view && view.View == seat.ForceView)
            view.View = PlayerViewType.FirstVeiw;
        transform.SetParent(null, true);
        transform.rotation = Quaternion.Euler(0f, transform.eulerAngles.Y, 0f);
        if (character != null && character.controller != null) character.controller.enabled = character.IsAlive;
        CurrentVehicle = null;
        DrivingSeat = null;
    }
}
