namespace Lastdrop.Game;

/// <summary>
/// A smoothed look: the look axes set a target the view eases toward, with an optional hand
/// tremor (<see cref="Noise"/>) that breath holding steadies, and a stun kick on the pitch that
/// fades. One sensitivity governs both axes.
/// </summary>
public sealed class MouseLooking : Behaviour
{
    public float sensitivityX = 15f;
    /// <summary>Follows <see cref="sensitivityX"/> every frame.</summary>
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    /// <summary>Smoothing divisor: each frame the view covers 1/delayMouse of the way to its target.</summary>
    public float delayMouse = 3f;
    public float noiseX = 0.1f;
    public float noiseY = 0.1f;
    public bool Noise;
    /// <summary>Smoothed yaw and pitch, degrees.</summary>
    public float rotationX;
    public float rotationY;
    /// <summary>Target yaw and pitch, degrees.</summary>
    public float rotationXtemp;
    public float rotationYtemp;
    public Quaternion originalRotation = Quaternion.identity;
    public float noisedeltaX;
    public float noisedeltaY;
    /// <summary>Extra pitch that fades by a twentieth a frame.</summary>
    public float stunY;
    /// <summary>Target of <see cref="breathHolderVal"/>.</summary>
    public float breathHolderValtarget = 1f;
    /// <summary>Factor on the noise: below one while the breath is held.</summary>
    public float breathHolderVal = 1f;

    protected override void Start()
    {
        Rigidbody? body = GetComponent<Rigidbody>();
        if (body != null) body.constraints |= RigidbodyConstraints.FreezeRotation;
        originalRotation = transform.localRotation;
    }

    public void Holdbreath(float val) => breathHolderValtarget = val;

    public void Stun(float val) => stunY = val;

    protected override void Update()
    {
        sensitivityY = sensitivityX;
        stunY += (0f - stunY) / 20f;
        if (!Noise)
        {
            noisedeltaX = 0f;
            noisedeltaY = 0f;
        }
        else
        {
            float t = Time.time;
            int r1 = Rand.Range(-10, 10), r2 = Rand.Range(-10, 10);
            noisedeltaX += (noiseX * MathF.Cos(t) * r1 / 5f - noisedeltaX) / 100f;
            noisedeltaY += (noiseY * MathF.Sin(t) * r2 / 5f - noisedeltaY) / 100f;
        }

        rotationXtemp += noisedeltaX * breathHolderVal + Input.GetAxis("Mouse X") * sensitivityX;
        rotationYtemp += noisedeltaY * breathHolderVal + Input.GetAxis("Mouse Y") * sensitivityY;
        // A zero divisor would blow the angles up; below one it would overshoot every frame.
        float delay = MathF.Max(1f, delayMouse);
        rotationX += (rotationXtemp - rotationX) / delay;
        rotationY += (rotationYtemp - rotationY) / delay;
        if (rotationX >= 360f || rotationX <= -360f)
        {
            rotationX = 0f;
            rotationXtemp = 0f;
        }
        rotationX = ClampAngle(rotationX, minimumX, maximumX);
        rotationY = ClampAngle(rotationY, minimumY, maximumY);
        rotationYtemp = ClampAngle(rotationYtemp, minimumY, maximumY);

        Quaternion yaw = Quaternion.AngleAxis(rotationX, Vector3.up);
        Quaternion pitch = Quaternion.AngleAxis(rotationY + stunY, Vector3.left);
        transform.localRotation = originalRotation * yaw * pitch;
        breathHolderVal += (breathHolderValtarget - breathHolderVal) / 10f;
    }

    public static float ClampAngle(float angle, float min, float max) => LookAngles.ClampAngle(angle, min, max);
}
