namespace Lastdrop.Game;

/// <summary>
/// Shows a body the server moves by physics (a supply crate under its canopy) in the same place
/// on every peer: the server reports where it is <see cref="ReportRate"/> times a second while it
/// moves, and once more when it comes to rest; other peers keep their copy's body kinematic and
/// follow the reports. A late joiner gets the resting place with the object itself.
/// </summary>
public sealed partial class BodyFollow : NetworkBehaviour
{
    public const float ReportRate = 10f;
    /// <summary>Below this speed (m/s) and turn the body counts as at rest.</summary>
    const float RestSpeed = 0.05f;

    Rigidbody? body;
    bool follows, resting;
    float nextReport;
    Vector3 reportedPosition;
    Quaternion reportedRotation = Quaternion.identity;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    public override void OnStartClient()
    {
        if (isServer) return;
        follows = true;
        reportedPosition = transform.position;
        reportedRotation = transform.rotation;
        if (body != null) body.isKinematic = true;
    }

    protected override void Update()
    {
        if (follows)
        {
            float k = 1f - MathF.Exp(-15f * Time.deltaTime);
            transform.SetPositionAndRotation(Vector3.Lerp(transform.position, reportedPosition, k), Quaternion.Slerp(transform.rotation, reportedRotation, k));
            return;
        }
        if (!Networked || !isServer || Time.time < nextReport) return;
        bool still = body == null || (body.velocity.Length() < RestSpeed && body.angularVelocity.Length() < RestSpeed);
        // One report when it settles, none while it lies still.
        if (still && resting) return;
        resting = still;
        nextReport = Time.time + 1f / ReportRate;
        RpcPlace(transform.position, transform.rotation);
    }

    public void RpcPlace(Vector3 position, Quaternion rotation)
    {
        if (Networked && SendRpc(nameof(RpcPlace), position, rotation)) return;
        if (!follows || !IsFinite(position)) return;
        float length = rotation.Length();
        reportedPosition = position;
        if (float.IsFinite(length) && length > 1e-6f) reportedRotation = Quaternion.Normalize(rotation);
    }

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
