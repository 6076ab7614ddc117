namespace Lastdrop.Engine;

/// <summary>
/// Base of the on-screen touch controls. Each control follows one finger of its own: the first
/// touch that begins inside its rectangle, until that finger lifts. So a stick and a button can
/// be held at once with two fingers, which the single event-system pointer cannot do.
/// </summary>
public abstract class OnScreenControl : UIBehaviour
{
    int finger = NoFinger;
    const int NoFinger = int.MinValue;

    /// <summary>A finger holds the control.</summary>
    public bool pressed => finger != NoFinger;

    protected internal override void Update()
    {
        InputSystem input = world.Input;
        bool seen = false;
        for (int i = 0; i < input.touchCount; i++)
        {
            Touch t = input.GetTouch(i);
            if (finger == NoFinger)
            {
                if (t.phase == TouchPhase.Began && rectTransform.Contains(t.position) && !Claimed(t.fingerId))
                {
                    finger = t.fingerId;
                    seen = true;
                    OnPress(t.position);
                }
                continue;
            }
            if (t.fingerId != finger) continue;
            seen = true;
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) Release();
            else OnHold(t.position);
        }
        // A finger that went without an end (the touches were reset) lets go too.
        if (!seen && finger != NoFinger) Release();
        OnFrame();
    }

    protected internal override void OnDisable()
    {
        if (finger != NoFinger) Release();
        base.OnDisable();
    }

    void Release()
    {
        finger = NoFinger;
        OnRelease();
    }

    /// <summary>Another control on the same canvas already follows that finger.</summary>
    bool Claimed(int id)
    {
        Transform? root = transform.root;
        foreach (OnScreenControl c in root.GetComponentsInChildren<OnScreenControl>())
            if (c != this && c.finger == id) return true;
        return false;
    }

    /// <summary>The finger came down inside the control (screen pixels, origin bottom-left).</summary>
    protected virtual void OnPress(Vector2 screen) => OnHold(screen);

    /// <summary>The finger is still down, wherever it is now.</summary>
    protected virtual void OnHold(Vector2 screen) { }

    protected virtual void OnRelease() { }

    /// <summary>Every frame after the fingers were read.</summary>
    protected virtual void OnFrame() { }
}
