using System.Runtime.CompilerServices;

namespace Lastdrop.Networking;

/// <summary>
/// The synchronised fields one class level of a <see cref="NetworkBehaviour"/> declares. A
/// level numbers its bits upward from the count its direct base declares: a base with six
/// fields owns 0x1..0x20 and a subclass with four owns 0x40..0x200. Each level keeps its own
/// dirty word and writes its own mask, so bits of different levels never mix on the wire.
/// The build declares one per class with <see cref="SyncFieldAttribute"/> fields; a level written by
/// hand declares it in a static field:
/// <code>static readonly SyncLevel Sync = SyncLevel.Declare&lt;DamageManager&gt;(6);</code>
/// </summary>
public sealed class SyncLevel
{
    static readonly Dictionary<Type, SyncLevel> levels = new();

    SyncLevel(Type owner, int depth, int firstBit, int count, bool restart)
    {
        RestartsBits = restart;
        Owner = owner;
        Depth = depth;
        FirstBit = firstBit;
        Count = count;
        Mask = count == 0 ? 0 : (uint)(((1UL << count) - 1) << firstBit);
    }

    public Type Owner { get; }
    /// <summary>Classes between <see cref="NetworkBehaviour"/> and the owner: 0 for a direct subclass.</summary>
    public int Depth { get; }
    /// <summary>Index of the level's first bit (the count its direct base declares).</summary>
    public int FirstBit { get; }
    public int Count { get; }
    /// <summary>Every bit of this level.</summary>
    public uint Mask { get; }
    /// <summary>Subclasses number their bits from 0x1 again instead of after this level's.</summary>
    public bool RestartsBits { get; }

    /// <summary>The bit of the level's <paramref name="index"/>-th field (0-based, declaration order).</summary>
    public uint Bit(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, Count);
        return 1u << (FirstBit + index);
    }

    /// <param name="restartBitsInSubclasses">
    /// A library base whose fields are its own business (the lobby player) lets its subclasses
    /// start at 0x1; their masks are separate, so nothing collides.
    /// </param>
    public static SyncLevel Declare<T>(int fieldCount, bool restartBitsInSubclasses = false) where T : NetworkBehaviour
        => Declare(typeof(T), fieldCount, restartBitsInSubclasses);

    public static SyncLevel Declare(Type owner, int fieldCount, bool restartBitsInSubclasses = false)
    {
        if (!typeof(NetworkBehaviour).IsAssignableFrom(owner) || owner == typeof(NetworkBehaviour))
            throw new ArgumentException($"{owner.Name} is not a networked behaviour.", nameof(owner));
        ArgumentOutOfRangeException.ThrowIfNegative(fieldCount);
        Type baseType = owner.BaseType!;
        // The base's static fields declare its level; running its constructor first makes the order safe.
        if (baseType != typeof(NetworkBehaviour)) RuntimeHelpers.RunClassConstructor(baseType.TypeHandle);
        lock (levels)
        {
            if (levels.TryGetValue(owner, out SyncLevel? existing))
            {
                if (existing.Count != fieldCount) throw new InvalidOperationException($"{owner.Name} declared its synchronised fields twice with different counts.");
                return existing;
            }
            int first = levels.TryGetValue(baseType, out SyncLevel? b) && !b.RestartsBits ? b.Count : 0;
            if (first + fieldCount > 32)
                throw new ArgumentOutOfRangeException(nameof(fieldCount), $"{owner.Name}'s bits would run past 0x80000000.");
            var level = new SyncLevel(owner, DepthOf(owner), first, fieldCount, restartBitsInSubclasses);
            levels[owner] = level;
            return level;
        }
    }

    internal static int DepthOf(Type t)
    {
        int d = -1;
        for (Type? x = t; x is not null && x != typeof(NetworkBehaviour); x = x.BaseType) d++;
        return d;
    }

    /// <summary>Depths of the levels a runtime type's hierarchy declares, as bits.</summary>
    internal static uint DeclaredDepths(Type t)
    {
        uint bits = 0;
        for (Type? x = t; x is not null && x != typeof(NetworkBehaviour); x = x.BaseType)
        {
            RuntimeHelpers.RunClassConstructor(x.TypeHandle);
            lock (levels)
                if (levels.TryGetValue(x, out SyncLevel? l) && l.Count > 0) bits |= 1u << l.Depth;
        }
        return bits;
    }

    public override string ToString() => $"{Owner.Name} bits 0x{Mask:X}";
}
