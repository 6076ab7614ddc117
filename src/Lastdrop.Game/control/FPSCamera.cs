namespace Lastdrop.Game;

/// <summary>
/// The camera rig of a character (its forward is the look direction). Places the camera for the
/// view: at the eyes in first person, pulled back over a shoulder in third person (short of any
/// wall behind); points <see cref="RayPointer"/> at what the centre of the screen shows; and
/// sways the first-person item when the player turns. Sends "OnViewChanged" up to the
/// character's root whenever <see cref="IsThirdView"/> changes.
/// </summary>
public sealed class FPSCamera : Behaviour
{
    public Vector3 ThirdViewOffset = new(1f, -2f, -4f);
    public Vector3 FreeViewOffset = new(0f, 0f, -10f);
    /// <summary>Factor on the depth (z) of the third-person offset.</summary>
    public float ThirdViewZoomMult = 1f;
    /// <summary>+1 or −1: the shoulder (sign of the x offsets).</summary>
    public int ThirdViewInvert = 1;
    /// <summary>The camera, a child of the rig.</summary>
    public Camera? MainCamera;
    /// <summary>Holder of the first-person item model.</summary>
    public Transform? FPSItemView;
    /// <summary>Origin and direction of the interaction and aiming rays.</summary>
    public Transform? RayPointer;
    public float HorizonSway = 0.4f;
    public float VerticalSway = 0.4f;
    /// <summary>Extra item offset while aiming down the sights; written by the controller each frame.</summary>
    public Vector3 aimOffset;
    /// <summary>Third-person placement; written by the player view.</summary>
    public bool IsThirdView;
    /// <summary>Free placement, only on top of third person.</summary>
    public bool IsFreeView;
    /// <summary>Written by the controller each frame.</summary>
    public bool zooming;
    /// <summary>While zooming, fall back to first-person placement (and the view hides the body).</summary>
    public bool hideWhenScoping;
    /// <summary>Current sway: x horizontal, y vertical.</summary>
    public Vector3 swayOffset;
    /// <summary>Rest position of the item view, taken on the first frame.</summary>
    public Vector3 positionTmpOffset;
    public Vector3 rootDirTmp;
    public Vector3 fpsDirTmp;
    public float rootDirHDot;
    public float rootDirVDot;
    /// <summary>The last <see cref="IsThirdView"/> announced.</summary>
    public bool isThirdViewTmp;
    /// <summary>How far the third-person camera stays off a wall behind it.</summary>
    public float collisionRadius = 0.2f;
    /// <summary>Layers that block the third-person camera.</summary>
    public int collisionMask = Physics.DefaultRaycastLayers;

    /// <summary>Beyond about 45° off the rig the ray pointer keeps its direction.</summary>
    const float AimCone = 0.7f;

    protected override void Start()
    {
        if (FPSItemView != null) positionTmpOffset = FPSItemView.localPosition;
    }

    public void Aim(Vector3 offset) => aimOffset = offset;

    /// <summary>Zoom arrives through <see cref="zooming"/>; the call itself changes nothing.</summary>
    public void Zoom() { }

    // After the controller turned the rig and the view chose the placement.
    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        Transform root = transform.root;
        if (IsThirdView && !(zooming && hideWhenScoping)) PlaceThirdPerson(root, dt);
        else PlaceFirstPerson();

        if (IsThirdView != isThirdViewTmp)
        {
            isThirdViewTmp = IsThirdView;
            root.gameObject.SendMessageUpwards("OnViewChanged");
        }

        float h = Vector3.Dot(root.right.normalized, rootDirTmp.normalized) * HorizonSway;
        float v = Vector3.Dot(transform.up.normalized, fpsDirTmp.normalized) * VerticalSway;
        if (aimOffset != Vector3.Zero) h = v = 0f;
        float k = Mathf.Clamp01(dt * 10f);
        rootDirHDot = Mathf.Lerp(rootDirHDot, h, k);
        rootDirVDot = Mathf.Lerp(rootDirVDot, v, k);
        swayOffset.X = rootDirHDot;
        swayOffset.Y = rootDirVDot;

        if (FPSItemView != null)
            FPSItemView.localPosition = Vector3.Lerp(FPSItemView.localPosition, positionTmpOffset - swayOffset + aimOffset, Mathf.Clamp01(dt * 5f));

        rootDirTmp = root.forward;
        fpsDirTmp = transform.forward;
    }

    void PlaceThirdPerson(Transform root, float dt)
    {
        if (MainCamera != null && RayPointer != null)
        {
            Transform cam = MainCamera.transform;
            Vector3 d = CameraRays.Nearest(cam.position, cam.forward, float.PositiveInfinity, root, Physics.DefaultRaycastLayers, out RaycastHit hit)
                ? (hit.point - RayPointer.position).normalized
                : transform.forward;
            if (Vector3.Dot(d, transform.forward) > AimCone) RayPointer.forward = d;
        }

        if (MainCamera != null)
        {
            var third = new Vector3(ThirdViewOffset.X * ThirdViewInvert, ThirdViewOffset.Y, ThirdViewOffset.Z * ThirdViewZoomMult);
            MoveCameraToward(third, root, dt);
            if (IsFreeView)
                MoveCameraToward(new Vector3(FreeViewOffset.X * ThirdViewInvert, FreeViewOffset.Y, FreeViewOffset.Z), root, dt);
        }
        if (FPSItemView != null) FPSItemView.localScale = Vector3.Zero;
    }

    /// <summary>Eases the camera toward <paramref name="target"/> (rig space), but never past a wall between the rig and it.</summary>
    void MoveCameraToward(Vector3 target, Transform root, float dt)
    {
        Transform cam = MainCamera!.transform;
        Transform space = cam.parent ?? transform;
        Vector3 pivot = space.position;
        Vector3 safe = CameraRays.Clear(pivot, space.TransformPoint(target), collisionRadius, root, collisionMask, out bool blocked);
        Vector3 safeLocal = space.InverseTransformPoint(safe);
        Vector3 next = Vector3.Lerp(cam.localPosition, safeLocal, Mathf.Clamp01(dt * 30f));
        // Easing toward a blocked spot must not pass through the wall on the way.
        if (blocked && Vector3.Distance(space.TransformPoint(next), pivot) > Vector3.Distance(safe, pivot)) next = safeLocal;
        cam.localPosition = next;
    }

    void PlaceFirstPerson()
    {
        if (MainCamera != null) MainCamera.transform.localPosition = Vector3.Zero;
        if (FPSItemView != null) FPSItemView.localScale = Vector3.One;
        if (RayPointer != null) RayPointer.forward = transform.forward;
    }
}
