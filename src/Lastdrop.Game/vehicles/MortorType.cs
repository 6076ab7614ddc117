namespace Lastdrop.Game;

/// <summary>The wheels that receive the engine's torque.</summary>
public enum MortorType
{
    Rear = 0,
    Front = 1,
    FourWheel = 2,
}
