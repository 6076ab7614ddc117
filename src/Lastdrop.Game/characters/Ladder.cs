namespace Lastdrop.Game;

/// <summary>
/// Sits on a ladder's trigger volume. Every physics step a climber stays inside, its motor climbs
/// with the climber's forward input as speed, so pushing forward goes up, pushing back goes down
/// and letting go hangs on the ladder.
/// </summary>
public sealed class Ladder : Behaviour
{
    void OnTriggerEnter(Collider other) => Hold(other);

    void OnTriggerStay(Collider other) => Hold(other);

    static void Hold(Collider other)
    {
        GameObject go = other.gameObject;
        if (go.GetComponent<ILadderClimber>() is not { } climber || climber is Behaviour { isActiveAndEnabled: false }) return;
        // Only the peer that drives the character moves it; the others follow the network.
        if (go.GetComponent<CharacterMotor>() is not { } motor || !motor.isActiveAndEnabled || !motor.isEnabled) return;
        motor.Climb(climber.climbInput);
    }
}
