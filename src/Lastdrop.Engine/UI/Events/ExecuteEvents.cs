namespace Lastdrop.Engine;

/// <summary>
/// Delivers a user-interface event to the receivers on an object, or on the nearest object up its
/// parents that has one. Only active, enabled behaviours receive; a receiver that throws is
/// logged and the others still get the event.
/// </summary>
public static class ExecuteEvents
{
    static bool Receives(Component c) => !c.destroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>Calls <paramref name="call"/> on every receiver of type <typeparamref name="T"/> on <paramref name="target"/>; true when there was one.</summary>
    public static bool Execute<T, TData>(GameObject? target, TData data, Action<T, TData> call) where T : class, IEventSystemHandler
    {
        if (target is null || target.destroyed || !target.activeInHierarchy) return false;
        IReadOnlyList<Component> list = target.AllComponents;
        bool got = false;
        // A receiver may add or remove components; count fixed at the start.
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not T handler || !Receives(list[i])) continue;
            got = true;
            try
            {
                call(handler, data);
            }
            catch (Exception e)
            {
                target.world.ReportException(list[i], e);
            }
        }
        return got;
    }

    /// <summary>Whether <paramref name="go"/> itself has an active receiver of type <typeparamref name="T"/>.</summary>
    public static bool CanHandle<T>(GameObject go) where T : class, IEventSystemHandler
    {
        IReadOnlyList<Component> list = go.AllComponents;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T && Receives(list[i])) return true;
        return false;
    }

    /// <summary>The object or its nearest ancestor with a receiver of type <typeparamref name="T"/>, or null.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class, IEventSystemHandler
    {
        for (Transform? t = go?.transform; t is not null; t = t.parent)
        {
            GameObject g = t.gameObject;
            if (!g.destroyed && g.activeInHierarchy && CanHandle<T>(g)) return g;
        }
        return null;
    }

    /// <summary>Delivers to the nearest receiver up from <paramref name="start"/>; returns the object that received it, or null.</summary>
    public static GameObject? ExecuteHierarchy<T, TData>(GameObject? start, TData data, Action<T, TData> call) where T : class, IEventSystemHandler
    {
        GameObject? h = GetEventHandler<T>(start);
        if (h is null) return null;
        Execute(h, data, call);
        return h;
    }
}
