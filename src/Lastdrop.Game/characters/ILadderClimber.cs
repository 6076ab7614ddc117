namespace Lastdrop.Game;

/// <summary>
/// Something that can climb a <see cref="Ladder"/>: the player controller (<see cref="FPSController"/>),
/// whose forward input is the climbing speed. Characters without it (the AI's) pass through ladders.
/// </summary>
public interface ILadderClimber
{
    /// <summary>Forward input, −1 (down) to 1 (up), in units per second of climbing.</summary>
    float climbInput { get; }
}
