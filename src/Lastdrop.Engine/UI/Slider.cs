/*
 * Keeps one number inside a range and mirrors it into the horizontal anchors of two optional
 * rectangles. Presses and drags turn a pointer position into a fraction of the range, arrow keys
 * add a step, and both end in Set, which clamps, stores, moves the visuals and then notifies.
 * Enabling and each layout pass refresh the visuals without notifying. A range changed at run time
 * re-clamps the stored number only at the next Set or enable.
 */
namespace Lastdrop.Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>, set by pressing or dragging
/// along the slider's rectangle, or by the left and right arrows while it has the focus.
/// <see cref="fillRect"/> spans from the left to the value and <see cref="handleRect"/> sits on it.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler, IUpdateSelectedHandler
{
    public float minValue;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public UIEvent<float> onValueChanged = new();
    [SerializeField] float current;

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public float normalizedValue
    {
        get => Mathf.Approximately(minValue, maxValue) ? 0f : Mathf.InverseLerp(minValue, maxValue, current);
        set => this.value = Mathf.Lerp(minValue, maxValue, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>
    /// Sorts the bounds first, as Math.Clamp throws when the lower exceeds the upper. Infinities
    /// and NaN become the lower bound; a stored NaN would differ from itself and count as a change
    /// on every Set.
    /// </summary>
    float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (!float.IsFinite(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != current;
        current = v;
        UpdateVisuals();
        // Runs last, so listeners read the new value, and one that sets the same value again does
        // not recurse.
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        current = Clamp(current);
        UpdateVisuals();
    }

    internal override void OnLayout()
    {
        base.OnLayout();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float n = normalizedValue;
        if (fillRect is not null)
        {
            fillRect.anchorMin = new Vector2(0f, fillRect.anchorMin.Y);
            fillRect.anchorMax = new Vector2(n, fillRect.anchorMax.Y);
        }
        if (handleRect is not null)
        {
            handleRect.anchorMin = new Vector2(n, handleRect.anchorMin.Y);
            handleRect.anchorMax = new Vector2(n, handleRect.anchorMax.Y);
        }
    }

    void SetFromPointer(PointerEventData e)
    {
        // The handle's anchors are fractions of its parent, so measuring there puts the handle
        // under the pointer. With r.x = -50 and width 200, local.X = 0 gives 0.25.
        RectTransform area = handleRect?.parentRect ?? rectTransform;
        if (!area.ScreenToLocalPoint(e.position, out Vector2 local)) return;
        Rect r = area.rect;
        if (r.width <= 0f) return;
        normalizedValue = Mathf.Clamp01((local.X - r.x) / r.width);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (eventData.button == PointerButton.Left && IsInteractable()) SetFromPointer(eventData);
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerButton.Left && IsInteractable()) SetFromPointer(eventData);
    }

    /// <summary>Arrow keys step by a tenth of the range (by one for whole numbers).</summary>
    public void OnUpdateSelected(BaseEventData eventData)
    {
        if (!IsInteractable()) return;
        EventSystem es = eventData.eventSystem;
        int dir = es.KeyRepeat(KeyCode.RightArrow) ? 1 : es.KeyRepeat(KeyCode.LeftArrow) ? -1 : 0;
        if (dir == 0) return;
        // Negative when minValue exceeds maxValue, so the right arrow still moves towards
        // maxValue.
        float step = wholeNumbers ? 1f : (maxValue - minValue) / 10f;
        value = current + dir * step;
        eventData.Use();
    }
}
