namespace Lastdrop.Engine;

/// <summary>A list of actions taking the new value (a field's text, a slider's value). See <see cref="UIEvent"/>.</summary>
[Serializable]
public sealed class UIEvent<T>
{
    List<Action<T>> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
    }

    public void RemoveListener(Action<T> call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value)
    {
        int n = listeners.Count;
        for (int i = 0; i < n && i < listeners.Count; i++) listeners[i](value);
    }
}
