namespace Lastdrop.Engine;

/// <summary>
/// Base of the user-interface components. Each one lives on an object with a
/// <see cref="RectTransform"/> (added when missing) and, while enabled, tells that rectangle it is
/// there, so the layout and drawing pass reads fields instead of searching components.
/// Subclasses that override <see cref="OnEnable"/> or <see cref="OnDisable"/> call the base.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    RectTransform? rt;

    public RectTransform rectTransform => rt is { destroyed: false } ? rt : rt = RectTransform.Of(gameObject);

    protected internal override void OnEnable() => Attach(rectTransform, true);

    protected internal override void OnDisable() => Attach(rectTransform, false);

    /// <summary>Registers (or unregisters) this component on its rectangle.</summary>
    internal virtual void Attach(RectTransform target, bool on) { }
}
