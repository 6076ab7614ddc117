namespace Lastdrop.Engine;

/// <summary>
/// Base of the controls (buttons, toggles, sliders, text fields): hover, press, keyboard focus
/// and being switched off, shown by tinting <see cref="targetGraphic"/>. A control inside a
/// canvas group that is not interactable is off too. Tab and the arrow keys move the focus
/// between controls; the focus shows only once the keyboard is in use.
/// </summary>
public class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, ISelectHandler, IDeselectHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>Tab and the arrow keys may move the focus here.</summary>
    public bool navigable = true;

    /// <summary>Set by the layout pass: no canvas group above forbids interaction.</summary>
    internal bool groupsAllowInteraction = true;

    bool hovered, pointerDown, hasFocus;
    Color fromTint = Color.white, toTint = Color.white;
    float fadeStart;
    SelectionState shown;
    bool tintStarted;
    float flashUntil = -1f;

    public bool isPointerInside => hovered;
    public bool isPointerDown => pointerDown;
    public bool hasSelection => hasFocus;

    protected internal override void OnEnable()
    {
        base.OnEnable();
        LinkGraphic();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        hovered = pointerDown = false;
        if (hasFocus && world.UI.events.currentSelectedGameObject == gameObject) world.UI.events.SetSelectedGameObject(null);
        hasFocus = false;
    }

    internal override void Attach(RectTransform target, bool on)
    {
        if (on) target.selectable = this;
        else if (ReferenceEquals(target.selectable, this)) target.selectable = null;
    }

    /// <summary>Each layout pass, before the children are placed: keeps links and visuals in step with the fields.</summary>
    internal virtual void OnLayout() => LinkGraphic();

    void LinkGraphic()
    {
        if (targetGraphic is not null) targetGraphic.tintedBy = this;
    }

    public bool IsInteractable() => interactable && groupsAllowInteraction && isActiveAndEnabled;

    /// <summary>Gives this control the keyboard focus.</summary>
    public void Select()
    {
        if (isActiveAndEnabled) world.UI.events.SetSelectedGameObject(gameObject);
    }

    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if ((pointerDown && hovered) || world.Time.unscaledTime < flashUntil) return SelectionState.Pressed;
            if (hasFocus && ShowsFocus()) return SelectionState.Selected;
            if (hovered) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Whether the focus is drawn: text fields always, the others once the keyboard moved it.</summary>
    protected virtual bool ShowsFocus() => world.UI.events.keyboardNavigation;

    /// <summary>Shows the pressed look for a moment (a key press of the control).</summary>
    protected void FlashPressed() => flashUntil = world.Time.unscaledTime + 0.12f;

    /// <summary>The state tint now, blending from the previous state's.</summary>
    internal Color CurrentTint()
    {
        SelectionState s = currentSelectionState;
        float now = world.Time.unscaledTime;
        if (!tintStarted)
        {
            // The first look is the state's own colour, not a blend from white.
            tintStarted = true;
            shown = s;
            fromTint = toTint = TintOf(s);
        }
        else if (s != shown)
        {
            fromTint = Blend(now);
            toTint = TintOf(s);
            fadeStart = now;
            shown = s;
        }
        return Blend(now);
    }

    Color Blend(float now)
    {
        float d = colors.fadeDuration;
        if (!(d > 0f)) return toTint;
        return Color.Lerp(fromTint, toTint, (now - fadeStart) / d);
    }

    Color TintOf(SelectionState s) => s switch
    {
        SelectionState.Highlighted => colors.highlightedColor,
        SelectionState.Pressed => colors.pressedColor,
        SelectionState.Selected => colors.selectedColor,
        SelectionState.Disabled => colors.disabledColor,
        _ => colors.normalColor,
    };

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        LinkGraphic();
    }

    public virtual void OnPointerExit(PointerEventData eventData) => hovered = false;

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        if (IsInteractable() && navigable) world.UI.events.SetSelectedGameObject(gameObject, eventData);
        pointerDown = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerButton.Left) return;
        pointerDown = false;
    }

    public virtual void OnSelect(BaseEventData eventData) => hasFocus = true;

    public virtual void OnDeselect(BaseEventData eventData) => hasFocus = false;
}
