namespace Lastdrop.Engine;

/// <summary>
/// A list of actions a user-interface element runs (a button's click). Copying an object copies
/// its listeners; a listener that is a method of a component inside the copy follows the copy.
/// </summary>
[Serializable]
public sealed class UIEvent
{
    List<Action> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
    }

    public void RemoveListener(Action call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Runs every listener in order; a listener added meanwhile waits for the next call.</summary>
    public void Invoke()
    {
        int n = listeners.Count;
        for (int i = 0; i < n && i < listeners.Count; i++) listeners[i]();
    }
}
