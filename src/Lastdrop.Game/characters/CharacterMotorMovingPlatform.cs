namespace Lastdrop.Game;

/// <summary>Riding on moving ground: what is ridden, where the character stands on it, and its velocity.</summary>
[Serializable]
public sealed class CharacterMotorMovingPlatform
{
    public bool enabled = true;
    public MovementTransferOnJump movementTransfer = MovementTransferOnJump.PermaTransfer;
    /// <summary>Ground touched in the last move.</summary>
    public Transform? hitPlatform;
    /// <summary>Ground being ridden; stays set after leaving it until other ground is touched.</summary>
    public Transform? activePlatform;
    public Vector3 activeLocalPoint;
    public Vector3 activeGlobalPoint;
    public Quaternion activeLocalRotation = Quaternion.Identity;
    public Quaternion activeGlobalRotation = Quaternion.Identity;
    /// <summary>The ridden ground's local-to-world matrix in the last physics step.</summary>
    public Matrix4x4 lastMatrix = Matrix4x4.Identity;
    public Vector3 platformVelocity;
    public bool newPlatform;
}
