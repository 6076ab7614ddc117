namespace Lastdrop.Game;

/// <summary>A character's parachuting component, as the player controller uses it.</summary>
public interface IParachuteDriver
{
    /// <summary>Opens or cuts the parachute, whichever the fall allows.</summary>
    void ReleaseParachute();
}
