namespace Lastdrop.Engine;

/// <summary>
/// One contact of a character controller during <see cref="CharacterController.Move"/>. The
/// controller reuses its hit records from move to move: read one while its message is delivered,
/// and copy what is needed later.
/// </summary>
public sealed class ControllerColliderHit
{
    internal ControllerColliderHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        this.controller = controller;
        Set(collider, point, normal, moveDirection, moveLength);
    }

    internal void Set(Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.moveDirection = moveDirection;
        this.moveLength = moveLength;
    }

    public CharacterController controller { get; }
    public Collider collider { get; private set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Rigidbody? rigidbody => collider.attachedRigidbody;
    /// <summary>The touched point on the other surface.</summary>
    public Vector3 point { get; private set; }
    /// <summary>The other surface's normal at the point, facing the controller.</summary>
    public Vector3 normal { get; private set; }
    /// <summary>Direction of the whole move that made the contact.</summary>
    public Vector3 moveDirection { get; private set; }
    /// <summary>How far the controller travelled in the stretch that ended at this contact.</summary>
    public float moveLength { get; private set; }
}
