namespace Lastdrop.Engine;

/// <summary>What every user-interface event carries; a receiver may mark it used.</summary>
public class BaseEventData
{
    internal BaseEventData(EventSystem system) => eventSystem = system;

    public EventSystem eventSystem { get; }

    /// <summary>A receiver has dealt with the event; later receivers may leave it alone.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal void Reset() => used = false;

    /// <summary>The element with the keyboard focus, if any.</summary>
    public GameObject? selectedObject => eventSystem.currentSelectedGameObject;
}
