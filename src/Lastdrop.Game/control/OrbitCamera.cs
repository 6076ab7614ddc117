namespace Lastdrop.Game;

/// <summary>
/// The free camera: circles <see cref="Target"/> at <see cref="distance"/>, turned by
/// <see cref="Aim"/>. It pulls in before a wall between it and the target rather than looking
/// through it. One instance per local player, made by its <see cref="PlayerView"/>.
/// </summary>
public sealed class OrbitCamera : Behaviour
{
    public GameObject? Target;
    public float distance = 5f;
    public float xSpeed = 120f;
    public float ySpeed = 120f;
    public float yMinLimit = -20f;
    public float yMaxLimit = 80f;
    public float distanceMin = 0.5f;
    public float distanceMax = 15f;
    /// <summary>Yaw, degrees; not clamped.</summary>
    public float x;
    /// <summary>Pitch, degrees; kept within the y limits.</summary>
    public float y;
    /// <summary>How far the camera stays off a wall in its way.</summary>
    public float collisionRadius = 0.2f;
    /// <summary>Layers that block the camera.</summary>
    public int collisionMask = Physics.DefaultRaycastLayers;

    protected override void Start()
    {
        Vector3 e = transform.eulerAngles;
        x = e.Y;
        // Euler angles come as 0..360; a slight upward tilt (350) must read as −10, not clamp to the top limit.
        y = Mathf.DeltaAngle(0f, e.X);
    }

    public void Aim(Vector2 direction)
    {
        x += xSpeed * direction.X * distance * 0.02f;
        y -= ySpeed * direction.Y * 0.02f;
    }

    // After the target has moved this frame.
    protected override void LateUpdate()
    {
        if (Target == null) return;
        y = ClampAngle(y, yMinLimit, yMaxLimit);
        Quaternion r = Quaternion.Euler(y, x, 0f);
        Vector3 pivot = Target.transform.position;
        Vector3 wanted = pivot + r * new Vector3(0f, 0f, -distance);
        transform.rotation = r;
        transform.position = CameraRays.Clear(pivot, wanted, collisionRadius, Target.transform.root, collisionMask, out _);
    }

    public static float ClampAngle(float angle, float min, float max) => LookAngles.ClampAngle(angle, min, max);
}
