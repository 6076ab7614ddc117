namespace Lastdrop.Game;

/// <summary>
/// The camera that follows the local character while it lives and looks at its body (or
/// another object) after death. Its audio listener goes on and off with it.
/// </summary>
public sealed class SpectreCamera : Behaviour
{
    public Vector3 LookAtPosition;
    /// <summary>Camera position relative to <see cref="LookAtPosition"/>.</summary>
    public Vector3 PositionOffset = new(0, 2, 3);
    /// <summary>What to follow: the dead body, as a rule.</summary>
    public GameObject? LookAtObject;
    /// <summary>Following the ragdoll's root part instead of the object itself.</summary>
    public bool useragdoll;
    /// <summary>There was something to follow this frame.</summary>
    public bool lookAtSomething;
    /// <summary>The camera's audio listener, found on start.</summary>
    public AudioListener? audioList;

    Camera? view;

    protected override void Awake() => view = GetComponent<Camera>();

    protected override void Start()
    {
        LookAtPosition = transform.position + transform.forward * 10f;
        audioList = GetComponent<AudioListener>();
    }

    public void Active(bool active)
    {
        if (view == null) view = GetComponent<Camera>();
        if (view != null) view.enabled = active;
        if (audioList != null) audioList.enabled = active;
    }

    public void LookingAt(Vector3 position) => LookAtPosition = position;

    public void LookingAtObject(GameObject? obj)
    {
        // A new body starts without the ragdoll of the last one.
        if (obj != LookAtObject) useragdoll = false;
        LookAtObject = obj;
    }

    // After the bodies have moved this frame.
    protected override void LateUpdate()
    {
        lookAtSomething = false;
        GameObject? target = LookAtObject;
        if (target != null)
        {
            lookAtSomething = true;
            if (!useragdoll) LookAtPosition = target.transform.position;
            RagdollReplace? ragdoll = target.GetComponent<RagdollReplace>();
            if (ragdoll != null)
            {
                useragdoll = true;
                if (ragdoll.RootRagdoll != null) LookAtPosition = ragdoll.RootRagdoll.transform.position;
            }
        }
        if (!lookAtSomething) return;

        Vector3 toTarget = LookAtPosition - transform.position;
        if (toTarget.sqrMagnitude > 1e-12f)
        {
            Quaternion look = Quaternion.LookRotation(toTarget);
            transform.rotation = Quaternion.Lerp(transform.rotation, look, Math.Clamp(Time.deltaTime * 10f, 0f, 1f));
        }
        transform.position = LookAtPosition + PositionOffset;
    }
}
