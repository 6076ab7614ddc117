using Lastdrop.Game;

namespace Lastdrop;

/// <summary>
/// --autopilot: hands the local player's character, whenever there is one, to an
/// <see cref="AutoPilot"/> that keeps to the loaded level's play area.
/// </summary>
public sealed class AutopilotDriver : IWorldSystem
{
    readonly World world;

    public AutopilotDriver(World world) => this.world = world;

    public int Order => 900;

    public void OnFrameEnd()
    {
        using var scope = world.Enter();
        CharacterSystem? character = Varnix.playerManager?.PlayingCharacter;
        if (character == null || character.GetComponent<FPSController>() == null || character.GetComponent<AutoPilot>() != null) return;
        var pilot = character.gameObject.AddComponent<AutoPilot>();
        (Vector2 min, Vector2 max) = AutoPilot.LevelBounds(character.transform.position);
        pilot.SetBounds(min, max);
        world.Log.Info($"Autopilot flies {character.UserName} within ({min.X:0}, {min.Y:0})–({max.X:0}, {max.Y:0})");
    }
}
