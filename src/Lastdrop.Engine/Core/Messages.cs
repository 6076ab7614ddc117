using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Lastdrop.Engine;

/// <summary>
/// Name-addressed calls between components: every component method with the message's
/// name receives it. Lookups are cached per type and name, calls are compiled delegates.
/// </summary>
public static class Messages
{
    sealed record Receiver(Action<object, object?> call, Type? parameter);

    static readonly ConcurrentDictionary<(Type, string), Receiver[]> cache = new();
    static readonly ConcurrentDictionary<(Type, string), Action<object>?> parameterless = new();

    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Delivers to every component of <paramref name="go"/>; true when someone received it.</summary>
    public static bool Send(GameObject go, string methodName, object? value)
    {
        if (go.destroyed) return false;
        bool got = false;
        var comps = go.components;
        // A receiver may add or remove components; walk a snapshot.
        Component[] snapshot = comps.ToArray();
        foreach (Component c in snapshot)
        {
            if (c.destroyed) continue;
            Receiver[] receivers = cache.GetOrAdd((c.GetType(), methodName), static k => Build(k.Item1, k.Item2));
            if (receivers.Length == 0) continue;
            Receiver? pick = Pick(receivers, value);
            if (pick is null) continue;
            got = true;
            try
            {
                pick.call(c, value);
            }
            catch (Exception e)
            {
                c.world.ReportException(c, e);
            }
        }
        return got;
    }

    static Receiver? Pick(Receiver[] receivers, object? value)
    {
        Receiver? none = null;
        foreach (Receiver r in receivers)
        {
            if (r.parameter is null) { none ??= r; continue; }
            if (value is null ? !r.parameter.IsValueType || Nullable.GetUnderlyingType(r.parameter) is not null : r.parameter.IsInstanceOfType(value))
            {
                if (value is not null) return r;
                none ??= r;
            }
        }
        return none;
    }

    static Receiver[] Build(Type type, string name)
    {
        var found = new List<Receiver>();
        var seen = new HashSet<string>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                ParameterInfo[] ps = m.GetParameters();
                if (ps.Length > 1) continue;
                string sig = ps.Length == 0 ? "" : ps[0].ParameterType.FullName ?? ps[0].ParameterType.Name;
                // An override and its base share a signature: keep the most derived.
                if (!seen.Add(sig)) continue;
                found.Add(new Receiver(Compile(m), ps.Length == 0 ? null : ps[0].ParameterType));
            }
        }
        return found.ToArray();
    }

    static Action<object, object?> Compile(MethodInfo m)
    {
        var target = Expression.Parameter(typeof(object), "target");
        var arg = Expression.Parameter(typeof(object), "arg");
        var ps = m.GetParameters();
        Expression call = ps.Length == 0
            ? Expression.Call(Expression.Convert(target, m.DeclaringType!), m)
            : Expression.Call(Expression.Convert(target, m.DeclaringType!), m, Expression.Convert(arg, ps[0].ParameterType));
        return Expression.Lambda<Action<object, object?>>(call, target, arg).Compile();
    }

    /// <summary>A compiled call of a parameterless method by name, or null when the type has none.</summary>
    internal static Action<object>? ParameterlessCall(Type type, string name)
        => parameterless.GetOrAdd((type, name), static k =>
        {
            for (Type? t = k.Item1; t is not null && t != typeof(object); t = t.BaseType)
            {
                MethodInfo? m = t.GetMethod(k.Item2, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m is null) continue;
                var target = Expression.Parameter(typeof(object), "target");
                return Expression.Lambda<Action<object>>(Expression.Call(Expression.Convert(target, m.DeclaringType!), m), target).Compile();
            }
            return null;
        });
}
