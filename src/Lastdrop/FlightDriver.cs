using Lastdrop.Game;

namespace Lastdrop;

/// <summary>
/// --flight: once the local player's character is in, a host launches the transport aircraft
/// high over it, heading the way the character faces, and the riders are thrown out right over
/// the spot where the character stood. Only once, and only where this peer is the server.
/// </summary>
public sealed class FlightDriver : IWorldSystem
{
    /// <summary>How far before the spot the aircraft starts (m), and how high it flies.</summary>
    public const float Approach = 150f, Altitude = 260f;

    readonly World world;
    bool launched;

    public FlightDriver(World world) => this.world = world;

    public int Order => 910;

    public void OnFrameEnd()
    {
        if (launched) return;
        using var scope = world.Enter();
        CharacterSystem? character = Varnix.playerManager?.PlayingCharacter;
        if (character == null || !character.isServer || world.FindTemplate(AircraftTemplates.TransportTemplate) is not { } template) return;
        launched = true;
        Vector3 heading = character.transform.forward;
        Vector3 spot = character.transform.position;
        Vector3 start = new Vector3(spot.X, Altitude, spot.Z) - new Vector3(heading.X, 0f, heading.Z) * Approach;
        Airplane? plane = Airplane.Launch(template, start, heading);
        if (plane == null)
        {
            world.Log.Warning("The aircraft could not be launched");
            return;
        }
        // The server alone decides when the riders go out.
        plane.EjectDistance = Approach;
        // This flight is the match's: its countdown ends now and it sends no second aircraft.
        Varnix.NetworkGameplay?.BeginBattle(plane);
        world.Log.Info($"The aircraft takes off at ({start.X:0}, {start.Y:0}, {start.Z:0}) with {plane.Seats.Count(s => s.PassengerID != -1)} aboard");
    }
}
