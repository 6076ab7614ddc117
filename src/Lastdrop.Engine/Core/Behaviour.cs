using System.Collections;

namespace Lastdrop.Engine;

/// <summary>
/// A component that can be enabled and takes part in the frame.
/// Lifecycle, in order: <see cref="Awake"/> when the object first becomes active,
/// <see cref="OnEnable"/>, <see cref="Start"/> before the first update, then each frame
/// <see cref="FixedUpdate"/> (zero or more times), <see cref="Update"/> and <see cref="LateUpdate"/>,
/// and at the end <see cref="OnDisable"/> and <see cref="OnDestroy"/>. Only overridden steps cost
/// anything per frame. Physics and game events ("OnTriggerEnter", "OnHit", …) are plain methods
/// of that name, reached as name-addressed messages.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabledFlag = true;
    internal bool awakeCalled;
    internal bool enableCalled;
    internal bool started;
    internal bool queuedForStart;
    internal int listBits;
    internal int inListBits;

    public bool enabled
    {
        get => enabledFlag;
        set
        {
            if (enabledFlag == value) return;
            enabledFlag = value;
            if (owner is null || destroyed) return;
            if (value) { if (owner.activeInHierarchy) world.Lifecycle.Activate(this); }
            else world.Lifecycle.Deactivate(this);
        }
    }

    /// <summary>Sets the flag without lifecycle calls; the copy of a template uses it before anything wakes.</summary>
    internal void SetEnabledRaw(bool value) => enabledFlag = value;

    public bool isActiveAndEnabled => enabledFlag && enableCalled && !destroyed;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnGUI() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // ---- timed routines ----

    /// <summary>Runs <paramref name="routine"/> up to its first yield now, then resumes it as its yields say.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return world.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine is not null) world.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => world.Routines.StopAll(this);

    /// <summary>Calls the method named <paramref name="methodName"/> on this behaviour after <paramref name="time"/> seconds.</summary>
    public void Invoke(string methodName, float time) => world.Routines.Invoke(this, methodName, time, -1f);

    public void InvokeRepeating(string methodName, float time, float repeatRate)
        => world.Routines.Invoke(this, methodName, time, repeatRate);

    public void CancelInvoke() => world.Routines.CancelInvoke(this, null);

    public void CancelInvoke(string methodName) => world.Routines.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => world.Routines.IsInvoking(this, methodName);
}
