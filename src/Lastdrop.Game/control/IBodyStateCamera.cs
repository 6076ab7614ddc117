namespace Lastdrop.Game;

/// <summary>
/// A character's answer to "where does the first-person camera sit in the current body state":
/// the motor preset's camera offset for the character's movement index. <see cref="PlayerView"/>
/// finds it on its own object.
/// </summary>
public interface IBodyStateCamera
{
    /// <summary>False when the movement index is past the motor presets; the rig then stays where it is.</summary>
    bool TryGetFPSCamOffset(out Vector3 offset);
}
