/*
 * Holds one boolean that a left click or a submit event inverts while the control is interactable.
 * Changes go through Set, which stores the value and updates the tick before listeners run;
 * enabling and layout only bring the tick back in step.
 */
namespace Lastdrop.Engine;

/// <summary>An on/off switch: a click or Enter flips <see cref="isOn"/>; <see cref="graphic"/> (the tick) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField] bool on;
    /// <summary>Shown while on.</summary>
    public Graphic? graphic;
    public UIEvent<bool> onValueChanged = new();

    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    void Set(bool value, bool notify)
    {
        bool changed = on != value;
        on = value;
        ShowGraphic();
        // The field is already updated, so a listener setting the same value again raises no
        // second event.
        if (changed && notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic()
    {
        if (graphic is not null && graphic.enabled != on) graphic.enabled = on;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic();
    }

    internal override void OnLayout()
    {
        base.OnLayout();
        ShowGraphic();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left || !IsInteractable()) return;
        isOn = !on;
    }

    public void OnSubmit(BaseEventData eventData)
    {
        if (!IsInteractable()) return;
        // A submit sets no pointer state, so the pressed look is timed instead.
        FlashPressed();
        isOn = !on;
        eventData.Use();
    }
}
