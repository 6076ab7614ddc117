namespace Lastdrop.Game;

/// <summary>
/// Drag-to-look and fly for keyboard and mouse: turns while the left button is held, and moves
/// with the movement axes (faster with left Shift) by a fixed step a frame.
/// </summary>
public sealed class MouseLook : Behaviour
{
    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 3f;
    public float sensitivityY = 3f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -80f;
    public float maximumY = 80f;
    public float forwardSpeedScale = 0.03f;
    public float strafeSpeedScale = 0.03f;
    public float rotationX;
    public float rotationY;
    /// <summary>The left button is held: looking.</summary>
    public bool look;
    public Quaternion originalRotation = Quaternion.identity;

    protected override void Start()
    {
        Rigidbody? body = GetComponent<Rigidbody>();
        if (body != null) body.constraints |= RigidbodyConstraints.FreezeRotation;
        look = false;
        originalRotation = transform.localRotation;
    }

    protected override void Update()
    {
        bool turn = true;
        if (Input.GetMouseButtonDown(0)) look = true;
        if (Input.GetMouseButtonUp(0))
        {
            look = false;
            turn = false;
        }
        if (look && turn) Turn();

        float s = Input.GetKey(KeyCode.LeftShift) ? 150f : 50f;
        // Fixed steps a frame, deliberately not scaled by frame time.
        float forward = s * Input.GetAxis("Vertical") * forwardSpeedScale;
        float side = s * Input.GetAxis("Horizontal") * strafeSpeedScale;
        if (forward != 0f) transform.position += transform.forward * forward;
        if (side != 0f) transform.position += transform.right * side;
    }

    void Turn()
    {
        bool yawing = axes != RotationAxes.MouseY, pitching = axes != RotationAxes.MouseX;
        if (yawing) rotationX = ClampAngle(rotationX + Input.GetAxis("Mouse X") * sensitivityX, minimumX, maximumX);
        if (pitching) rotationY = ClampAngle(rotationY + Input.GetAxis("Mouse Y") * sensitivityY, minimumY, maximumY);
        Quaternion r = originalRotation;
        if (yawing) r *= Quaternion.AngleAxis(rotationX, Vector3.up);
        if (pitching) r *= Quaternion.AngleAxis(rotationY, Vector3.left);
        transform.localRotation = r;
    }

    public static float ClampAngle(float angle, float min, float max) => LookAngles.ClampAngle(angle, min, max);
}
