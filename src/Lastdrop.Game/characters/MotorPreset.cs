namespace Lastdrop.Game;

/// <summary>The capsule and first-person camera position of one body state, indexed by the motor's <c>MovementIndex</c>.</summary>
[Serializable]
public sealed class MotorPreset
{
    public Vector3 Center = new(0f, 0.9f, 0f);
    public float Height = 1.8f;
    public float Redius = 0.3f;
    public Vector3 FPSCamOffset = new(0f, 1.5f, 0f);
}
