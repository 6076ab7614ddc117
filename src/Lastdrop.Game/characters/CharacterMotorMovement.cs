namespace Lastdrop.Game;

/// <summary>The motor's motion state of the last step.</summary>
[Serializable]
public sealed class CharacterMotorMovement
{
    /// <summary>The controller's collision flags of the last move.</summary>
    public CollisionFlags collisionFlags;
    public Vector3 velocity;
    /// <summary>Velocity inherited from a platform on leaving it.</summary>
    public Vector3 frameVelocity;
    public Vector3 hitPoint;
    public Vector3 lastHitPoint = new(float.PositiveInfinity, 0f, 0f);
}
