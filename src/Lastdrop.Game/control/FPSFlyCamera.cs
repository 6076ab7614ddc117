namespace Lastdrop.Game;

/// <summary>
/// The free-flying camera of spectator mode, switched on and off by the player manager. Flies
/// with the movement axes (twice as fast with left Shift) and looks with the look axes, so the
/// on-screen sticks drive it as well as keys and mouse.
/// </summary>
public sealed class FPSFlyCamera : Behaviour
{
    /// <summary>Units a second at full stick.</summary>
    public float Speed = 100f;
    /// <summary>Degrees per unit of look input.</summary>
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    /// <summary>Yaw, degrees.</summary>
    public float rotationX;
    /// <summary>Pitch, degrees (up positive).</summary>
    public float rotationY;
    /// <summary>The local rotation on the first frame; kept, not applied.</summary>
    public Quaternion originalRotation = Quaternion.identity;
    public float speedmult = 1f;

    protected override void Start() => originalRotation = transform.localRotation;

    protected override void Update()
    {
        float step = Speed * speedmult * Time.deltaTime;
        transform.position += transform.forward * (Input.GetAxis("Vertical") * step);
        transform.position += transform.right * (Input.GetAxis("Horizontal") * step);
        rotationX += Input.GetAxis("Mouse X") * sensitivityX;
        rotationY += Input.GetAxis("Mouse Y") * sensitivityY;
        // Read after moving: the boost applies from the next frame.
        speedmult = Input.GetKey(KeyCode.LeftShift) ? 2f : 1f;

        if (rotationX >= 360f || rotationX <= -360f) rotationX = 0f;
        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY, maximumY);
        transform.localRotation = Quaternion.AngleAxis(rotationX, Vector3.up) * Quaternion.AngleAxis(rotationY, Vector3.left);
    }

    public static float ClampAngle(float angle, float min, float max) => LookAngles.ClampAngle(angle, min, max);
}
