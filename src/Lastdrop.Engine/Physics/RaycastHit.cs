/*
 * Carries the result of a physics query as plain values plus the collider that was met, from which
 * the object, transform and body are looked up on each read.
 */
namespace Lastdrop.Engine;

/// <summary>Where a ray or sweep met a collider.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    Collider? hitCollider;

    internal RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        hitCollider = collider;
    }

    public Collider collider
    {
        readonly get => hitCollider!;
        internal set => hitCollider = value;
    }

    public readonly Transform transform => hitCollider!.transform;
    public readonly GameObject gameObject => hitCollider!.gameObject;
    /// <summary>
    /// Null when the collider has no attached body; a default hit, with no collider, also gives
    /// null here, whereas transform and gameObject throw.
    /// </summary>
    public readonly Rigidbody? rigidbody => hitCollider?.attachedRigidbody;

    public override readonly string ToString() => $"{hitCollider?.name} at {point} n {normal} d {distance:0.###}";
}
