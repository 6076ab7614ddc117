namespace Lastdrop.Game;

/// <summary>The speeds and camera limits of one body state, in the order of <see cref="CharacterSystem.MovementIndex"/> (0 standing).</summary>
[Serializable]
public sealed class BodyStatePreset
{
    /// <summary>Walking speed in this state, units per second.</summary>
    public float MoveSpeed = 3f;
    /// <summary>Sprinting speed in this state.</summary>
    public float MoveSpeedMax = 5f;
    /// <summary>Lower pitch limit of the first-person camera, degrees.</summary>
    public float FPSCameraMinY = -90f;
    /// <summary>Upper pitch limit of the first-person camera, degrees.</summary>
    public float FPSCameraMaxY = 90f;
    /// <summary>Upper-chest bend the body animation uses in this state, degrees.</summary>
    public float UpperChestOffset = -90f;
}
