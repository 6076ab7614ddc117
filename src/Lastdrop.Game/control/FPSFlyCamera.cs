namespace Lastdrop.Game;

/// <summary>The free-flying camera of spectator mode, switched on and off by the player manager. Its flying arrives with the camera work.</summary>
public sealed class FPSFlyCamera : Behaviour
{
}
