using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Lastdrop.Engine;

/// <summary>
/// Name-addressed calls between components: every component method with the message's
/// name receives it. Lookups are cached per type and name, calls are compiled delegates, and
/// each object keeps, per name, the list of its components that answer, so a message sent
/// every frame neither searches nor allocates.
/// </summary>
public static class Messages
{
    internal sealed record Receiver(Action<object, object?> call, Type? parameter);

    /// <summary>The components of one object that answer one name, as they were at <see cref="version"/>.</summary>
    internal sealed class Route(int version, Component[] targets, Receiver[][] receivers)
    {
        public readonly int version = version;
        // Never changed once built: a receiver that adds or removes components makes a new
        // route, and the delivery under way goes on over this one, as over a snapshot.
        public readonly Component[] targets = targets;
        public readonly Receiver[][] receivers = receivers;
    }

    static readonly ConcurrentDictionary<(Type, string), Receiver[]> cache = new();
    static readonly ConcurrentDictionary<(Type, string), Action<object>?> parameterless = new();

    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Delivers to every component of <paramref name="go"/>; true when someone received it.</summary>
    public static bool Send(GameObject go, string methodName, object? value)
    {
        if (go.destroyed) return false;
        bool got = false;
        Route route = RouteOf(go, methodName);
        Component[] targets = route.targets;
        for (int i = 0; i < targets.Length; i++)
        {
            Component c = targets[i];
            if (c.destroyed) continue;
            Receiver? pick = Pick(route.receivers[i], value);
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

    static Route RouteOf(GameObject go, string name)
    {
        Dictionary<string, Route> routes = go.messageRoutes ??= new Dictionary<string, Route>(StringComparer.Ordinal);
        if (routes.TryGetValue(name, out Route? route) && route.version == go.componentsVersion) return route;
        var targets = new List<Component>();
        var receivers = new List<Receiver[]>();
        foreach (Component c in go.components)
        {
            Receiver[] r = cache.GetOrAdd((c.GetType(), name), static k => Build(k.Item1, k.Item2));
            if (r.Length == 0) continue;
            targets.Add(c);
            receivers.Add(r);
        }
        route = new Route(go.componentsVersion, targets.ToArray(), receivers.ToArray());
        routes[name] = route;
        return route;
    }

    static Receiver? Pick(Receiver[] receivers, object? value)
    {
        Receiver? none = null;
        for (int i = 0; i < receivers.Length; i++)
        {
            Receiver r = receivers[i];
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
