namespace Lastdrop.Engine;

/// <summary>
/// A panel's open and close animation, driven by one boolean parameter "Open": opening fades
/// the panel in and grows it from <see cref="closedScale"/>, closing plays it backwards and then
/// sends the animation event "Closed" to the object. Each time the object is shown the
/// animation starts from the beginning. Needs a <see cref="CanvasGroup"/> (added when missing).
/// </summary>
public sealed class OpenCloseAnimation : UIBehaviour
{
    public const string OpenParameter = "Open";

    /// <summary>Seconds from closed to open.</summary>
    public float duration = 0.16f;
    public float closedScale = 0.96f;
    /// <summary>Start each showing open (true) or wait for "Open".</summary>
    public bool openOnEnable = true;

    bool open;
    float progress;
    bool closedSent;
    CanvasGroup? group;

    public bool GetBool(string name) => name == OpenParameter && open;

    /// <summary>Sets a parameter; only "Open" is known, others are ignored.</summary>
    public void SetBool(string name, bool value)
    {
        if (name != OpenParameter) return;
        if (open == value) return;
        open = value;
        closedSent = false;
    }

    /// <summary>0 closed .. 1 open.</summary>
    public float openAmount => progress;

    public bool isPlaying => open ? progress < 1f : progress > 0f;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        group = GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();
        progress = 0f;
        open = openOnEnable;
        closedSent = false;
        Apply();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        progress = 0f;
        transform.localScale = Vector3.One;
        if (group is not null) group.alpha = 1f;
    }

    protected internal override void Update()
    {
        float d = duration > 0f ? duration : 0.0001f;
        float step = world.Time.unscaledDeltaTime / d;
        progress = open ? MathF.Min(1f, progress + step) : MathF.Max(0f, progress - step);
        Apply();
        if (!open && progress <= 0f && !closedSent)
        {
            closedSent = true;
            SendMessage("Closed");
        }
    }

    void Apply()
    {
        // Ease out: quick at first, gentle at the end.
        float t = 1f - (1f - progress) * (1f - progress);
        float s = closedScale + (1f - closedScale) * t;
        transform.localScale = new Vector3(s, s, 1f);
        if (group is not null) group.alpha = t;
    }
}
