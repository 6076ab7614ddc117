namespace Lastdrop.Engine;

/// <summary>A wheel's ground contact in the last physics step.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    /// <summary>Suspension force pushing the body up, in newtons.</summary>
    public float force;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    /// <summary>Rolling speed of the tyre surface minus the ground speed along forwardDir, m/s.</summary>
    public float forwardSlip;
    /// <summary>Sideways sliding speed of the contact patch, m/s.</summary>
    public float sidewaysSlip;
    public Collider collider;
}
