namespace Lastdrop.Game;

/// <summary>
/// What the player controller needs from a character's driving component: whether it sits at
/// a driving seat, the steering, and leaving the vehicle. The vehicles' driver answers it.
/// </summary>
public interface IVehicleDriver
{
    /// <summary>The character sits at a seat that drives.</summary>
    bool HasDrivingSeat { get; }

    /// <summary>Steering (x) and throttle (y); <paramref name="jump"/> is the brake.</summary>
    void Drive(Vector2 axis, bool jump);

    /// <summary>Asks to leave the vehicle; nothing when not in one.</summary>
    void OutVehicle();
}
