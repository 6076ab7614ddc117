namespace Lastdrop.Game;

/// <summary>A place in a vehicle: its transform is where the character sits.</summary>
public sealed class Seat : Behaviour
{
    [NonSerialized] public Vehicle? VehicleRoot;
    public string SeatID = "S1";
    public string CharacterID = "";
    /// <summary>Net id of the sitting character, −1 when free.</summary>
    public int PassengerID = -1;
    /// <summary>The character here drives.</summary>
    public bool IsDriver;
    public bool Active;
    /// <summary>The sitting character's driver, on the server after entry.</summary>
    [NonSerialized] public CharacterDriver? passenger;
    /// <summary>View forced on the sitting player; None keeps the player's.</summary>
    public PlayerViewType ForceView = PlayerViewType.FirstVeiw;
    /// <summary>The character takes the seat's rotation every frame.</summary>
    public bool FixRotation;
    public float ViewDistance = 30f;

    protected override void Awake()
    {
        if (VehicleRoot == null) VehicleRoot = transform.root.GetComponent<Vehicle>();
    }

    /// <summary>Lets go of every character held here, and of the passenger.</summary>
    public void CleanSeat()
    {
        CharacterDriver[] held = GetComponentsInChildren<CharacterDriver>(includeInactive: true);
        foreach (CharacterDriver d in held)
        {
            if (d.transform.parent != null) d.NoVehicle();
            d.transform.SetParent(null, true);
            d.DrivingSeat = null;
        }
        if (passenger != null)
        {
            passenger.NoVehicle();
            passenger = null;
        }
    }

    /// <summary>A seat with nothing under it is free.</summary>
    public void CheckSeat()
    {
        if (transform.childCount > 0) return;
        passenger = null;
        Active = false;
    }
}
