namespace Lastdrop.Engine;

/// <summary>
/// An on-screen joystick: the finger's offset from the control's pivot, up to
/// <see cref="range"/> canvas units, is a deflection in the unit circle that feeds two virtual
/// axes (and moves the <see cref="knob"/>). A stick that turns the view gives a speed instead:
/// with <see cref="perSecond"/> above zero the axes read deflection × perSecond × frame time,
/// like the mouse's per-frame motion, scaled and flipped by the player's look settings when
/// <see cref="lookAxis"/> is set.
/// </summary>
public sealed class OnScreenStick : OnScreenControl
{
    public string horizontalAxis = "Horizontal";
    public string verticalAxis = "Vertical";
    /// <summary>The knob graphic, a child moved with the finger.</summary>
    public RectTransform? knob;
    /// <summary>Canvas units from the centre to full deflection; 0 takes half the control's width.</summary>
    public float range;
    /// <summary>0: the axes are the deflection. Above 0: units a second at full deflection.</summary>
    public float perSecond;
    public bool lookAxis;

    Vector2 deflection;

    /// <summary>The current deflection, within the unit circle.</summary>
    public Vector2 value => deflection;

    protected override void OnHold(Vector2 screen)
    {
        if (!rectTransform.ScreenToLocalPoint(screen, out Vector2 local)) return;
        float r = range > 0f ? range : rectTransform.rect.width * 0.5f;
        if (r <= 0f) return;
        Vector2 d = local / r;
        float m = d.Length();
        deflection = m > 1f ? d / m : d;
    }

    protected override void OnRelease() => deflection = Vector2.Zero;

    protected override void OnFrame()
    {
        float r = range > 0f ? range : rectTransform.rect.width * 0.5f;
        if (knob != null) knob.anchoredPosition = deflection * r;
        Vector2 v = deflection;
        if (perSecond > 0f) v *= perSecond * world.Time.unscaledDeltaTime;
        if (lookAxis)
        {
            InputConfig config = world.Input.Config;
            v *= config.MouseSensitivity;
            if (config.InvertMouseY) v.Y = -v.Y;
        }
        VirtualInput vi = world.Input.Virtual;
        vi.SetAxis(horizontalAxis, v.X);
        vi.SetAxis(verticalAxis, v.Y);
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        VirtualInput vi = world.Input.Virtual;
        vi.ClearAxis(horizontalAxis);
        vi.ClearAxis(verticalAxis);
    }
}
