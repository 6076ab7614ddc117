namespace Lastdrop.Game;

/// <summary>An axle's anti-roll bar: pushes the more compressed side up and the other down, so a car in a turn leans less.</summary>
public sealed class AntiRoll : Behaviour
{
    public WheelCollider? WheelL;
    public WheelCollider? WheelR;
    public float antiRoll = 5000f;
    Rigidbody? body;

    protected override void Awake() => body = GetComponent<Rigidbody>();

    protected override void FixedUpdate()
    {
        if (WheelL == null || WheelR == null || body == null || body.isKinematic) return;
        bool groundL = WheelL.GetGroundHit(out WheelHit hitL);
        bool groundR = WheelR.GetGroundHit(out WheelHit hitR);
        float travelL = groundL ? Travel(WheelL, hitL) : 1f;
        float travelR = groundR ? Travel(WheelR, hitR) : 1f;
        float force = (travelL - travelR) * antiRoll;
        if (groundL) body.AddForceAtPosition(WheelL.transform.up * -force, WheelL.transform.position);
        if (groundR) body.AddForceAtPosition(WheelR.transform.up * force, WheelR.transform.position);
    }

    /// <summary>How far the spring is let out: 0 pressed fully, 1 hanging.</summary>
    public static float Travel(WheelCollider wheel, WheelHit hit)
    {
        if (wheel.suspensionDistance <= 0f) return 1f;
        float below = -wheel.transform.InverseTransformPoint(hit.point).Y - wheel.radius;
        return below / wheel.suspensionDistance;
    }
}
