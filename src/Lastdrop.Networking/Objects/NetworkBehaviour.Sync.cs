using System.Collections.Concurrent;

namespace Lastdrop.Networking;

public abstract partial class NetworkBehaviour
{
    static readonly ConcurrentDictionary<Type, uint> declaredDepths = new();

    // One word per class level, indexed by the level's depth.
    uint[]? dirty;
    uint[]? guard;
    uint[]? hookWrote;
    internal bool anyDirty;
    internal float lastSyncTime = float.NegativeInfinity;
    uint visitedDepths;
    int lastDepth;
    bool reportedSectionFault;
    // Order checks apply when the library runs the sections; a direct call to OnSerialize isn't tracked.
    bool tracking;

    uint[] Words(ref uint[]? words, int depth)
    {
        if (words is null || words.Length <= depth) Array.Resize(ref words, Math.Max(depth + 1, SyncLevel.DepthOf(GetType()) + 1));
        return words;
    }

    static void CheckBit(SyncLevel level, uint bit)
    {
        if (bit == 0 || (bit & (bit - 1)) != 0 || (bit & level.Mask) == 0)
            throw new ArgumentException($"0x{bit:X} is not one of the bits of {level}.", nameof(bit));
    }

    bool IsHostServer => identityCache is { isServer: true, server: { localClientActive: true } };

    /// <summary>
    /// The body of a <c>Network</c>+name setter: stores <paramref name="value"/> and marks the field's
    /// bit. On the host the hook runs first, with the field still holding the old value, unless the
    /// hook is already running for this field (a hook that sets its own field stores and returns).
    /// When the hook stored a value itself, that value stands.
    /// </summary>
    protected void SetSyncVar<T>(SyncLevel level, ref T field, T value, uint bit, Action<T>? hook = null)
    {
        CheckBit(level, bit);
        int d = level.Depth;
        if (guard is not null && d < guard.Length && (guard[d] & bit) != 0)
        {
            Words(ref hookWrote, d)[d] |= bit;
        }
        else if (hook is not null && IsHostServer)
        {
            if (RunHook(level, bit, hook, value)) return;
        }
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        SetDirtyBit(level, bit);
    }

    /// <summary>
    /// Stores a field read from the network. In an update the hook runs instead (guarded the same
    /// way), and the value is stored after it unless the hook stored one; the initial state stores
    /// without hooks.
    /// </summary>
    protected void ReceiveSyncVar<T>(SyncLevel level, ref T field, T value, uint bit, bool initialState, Action<T>? hook = null)
    {
        CheckBit(level, bit);
        if (!initialState && hook is not null && RunHook(level, bit, hook, value)) return;
        field = value;
    }

    /// <summary>Runs a hook under the field's guard; true when the hook stored the field itself.</summary>
    bool RunHook<T>(SyncLevel level, uint bit, Action<T> hook, T value)
    {
        int d = level.Depth;
        uint[] g = Words(ref guard, d);
        uint[] wrote = Words(ref hookWrote, d);
        g[d] |= bit;
        wrote[d] &= ~bit;
        try
        {
            hook(value);
        }
        catch (Exception e)
        {
            world.Log.Error($"Exception in the change hook of {level.Owner.Name} bit 0x{bit:X} on '{name}': {e}");
        }
        finally
        {
            g[d] &= ~bit;
        }
        return (wrote[d] & bit) != 0;
    }

    /// <summary>Marks a field changed without going through a setter (a list edited in place).</summary>
    protected void SetDirtyBit(SyncLevel level, uint bit)
    {
        CheckBit(level, bit);
        int d = level.Depth;
        Words(ref dirty, d)[d] |= bit;
        anyDirty = true;
        NetworkIdentity? id = identityCache;
        if (id is { isServer: true, server: { } s }) s.MarkDirty(id);
    }

    /// <summary>The changed bits of one level, not yet sent.</summary>
    protected uint SyncMaskOf(SyncLevel level)
        => dirty is not null && level.Depth < dirty.Length ? dirty[level.Depth] & level.Mask : 0;

    /// <summary>
    /// Starts this level's section. In the initial state nothing is written and every bit of the
    /// level is returned; in an update the level's changed bits are written (packed, even when none)
    /// and returned. Write the fields whose bits are set, in bit order.
    /// </summary>
    protected uint BeginSyncSection(SyncLevel level, NetworkWriter writer, bool initialState)
    {
        Visit(level);
        if (initialState) return level.Mask;
        uint bits = SyncMaskOf(level);
        writer.WritePackedUInt32(bits);
        return bits;
    }

    /// <summary>
    /// Reads this level's section start: every bit for the initial state, else the mask, which must
    /// hold no bit outside the level. Read exactly the fields whose bits are set, in bit order.
    /// </summary>
    protected uint ReadSyncSection(SyncLevel level, NetworkReader reader, bool initialState)
    {
        Visit(level);
        if (initialState) return level.Mask;
        uint bits = reader.ReadPackedUInt32();
        if ((bits & ~level.Mask) != 0)
            throw new NetworkReadException($"{level.Owner.Name}: mask 0x{bits:X} has bits outside 0x{level.Mask:X}.");
        return bits;
    }

    void Visit(SyncLevel level)
    {
        if (!tracking) return;
        if (!level.Owner.IsInstanceOfType(this))
            throw new InvalidOperationException($"{GetType().Name} used the synchronised fields of {level.Owner.Name}, which it doesn't derive from.");
        if ((visitedDepths & (1u << level.Depth)) != 0 || level.Depth < lastDepth)
            throw new InvalidOperationException($"{level.Owner.Name}'s section was written out of order; call base.OnSerialize/OnDeserialize first, once.");
        visitedDepths |= 1u << level.Depth;
        lastDepth = level.Depth;
    }

    /// <summary>Writes or reads the object's sections and checks every declared level took part.</summary>
    internal void RunSerialize(NetworkWriter w, bool initialState)
    {
        visitedDepths = 0;
        lastDepth = -1;
        tracking = true;
        try
        {
            OnSerialize(w, initialState);
        }
        finally
        {
            tracking = false;
        }
        CheckVisited("OnSerialize");
    }

    internal void RunDeserialize(NetworkReader r, bool initialState)
    {
        visitedDepths = 0;
        lastDepth = -1;
        tracking = true;
        try
        {
            OnDeserialize(r, initialState);
        }
        finally
        {
            tracking = false;
        }
        CheckVisited("OnDeserialize");
    }

    void CheckVisited(string what)
    {
        uint declared = declaredDepths.GetOrAdd(GetType(), SyncLevel.DeclaredDepths);
        if ((visitedDepths & declared) == declared) return;
        uint missing = declared & ~visitedDepths;
        string level = "";
        for (Type? t = GetType(); t is not null && t != typeof(NetworkBehaviour); t = t.BaseType)
            if ((missing & (1u << SyncLevel.DepthOf(t))) != 0) level = t.Name;
        throw new InvalidOperationException($"{GetType().Name}.{what} skipped the synchronised fields of {level}; each level writes its own section after calling its base.");
    }

    internal void ClearDirty()
    {
        if (dirty is not null) Array.Clear(dirty);
        anyDirty = false;
    }

    internal bool ReportSectionFaultOnce()
    {
        if (reportedSectionFault) return false;
        reportedSectionFault = true;
        return true;
    }

    // Reads of the generated sections: a value the field can't hold is a malformed message, not a wrapped number.

    protected static byte ReadSyncByte(NetworkReader reader, string field)
    {
        uint v = reader.ReadPackedUInt32();
        return v <= byte.MaxValue ? (byte)v : throw new NetworkReadException($"{field} {v} is out of range");
    }

    protected static float ReadSyncFloat(NetworkReader reader, string field)
    {
        float v = reader.ReadFloat();
        return float.IsFinite(v) ? v : throw new NetworkReadException($"{field} is not finite");
    }

    protected static Vector3 ReadSyncVector3(NetworkReader reader, string field)
    {
        Vector3 v = reader.ReadVector3();
        return float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : throw new NetworkReadException($"{field} is not finite");
    }

    protected static Quaternion ReadSyncQuaternion(NetworkReader reader, string field)
    {
        Quaternion q = reader.ReadQuaternion();
        return float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) ? q : throw new NetworkReadException($"{field} is not finite");
    }

    /// <summary>Writes this level's synchronised fields; each override calls the base first. True when something changed.</summary>
    public virtual bool OnSerialize(NetworkWriter writer, bool initialState) => false;

    /// <summary>Reads what <see cref="OnSerialize"/> wrote; each override calls the base first.</summary>
    public virtual void OnDeserialize(NetworkReader reader, bool initialState) { }
}
