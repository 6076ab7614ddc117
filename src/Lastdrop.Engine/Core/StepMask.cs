/*
 * Works out by reflection which per-frame steps a behaviour type overrides and caches the answer
 * as Lifecycle bits, so later lookups skip the reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Lastdrop.Engine;

/// <summary>Which per-frame steps a behaviour type overrides, found once per type.</summary>
internal static class StepMask
{
    static readonly ConcurrentDictionary<Type, int> cache = new();

    public static int For(Type t) => cache.GetOrAdd(t, Compute);

    static int Compute(Type t)
    {
        int bits = 0;
        if (Overrides(t, nameof(Behaviour.FixedUpdate))) bits |= Lifecycle.FixedBit;
        if (Overrides(t, nameof(Behaviour.Update))) bits |= Lifecycle.UpdateBit;
        if (Overrides(t, nameof(Behaviour.LateUpdate))) bits |= Lifecycle.LateBit;
        if (Overrides(t, nameof(Behaviour.OnGUI))) bits |= Lifecycle.GuiBit;
        return bits;
    }

    static bool Overrides(Type t, string method)
    {
        MethodInfo? m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The base definition must come from Behaviour, so an unrelated method that merely shares
        // the name doesn't count, while an override inherited from an intermediate class does.
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour) && m.DeclaringType != typeof(Behaviour);
    }
}
