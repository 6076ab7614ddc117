namespace Lastdrop.Networking;

/// <summary>
/// The object state in spawn and update messages: each behaviour's section behind its byte
/// count, so a reader checks every section used exactly its bytes, and one faulty behaviour is
/// named instead of shifting every field after it.
/// </summary>
internal static class StateCodec
{
    [ThreadStatic] static NetworkWriter? scratch;

    /// <summary>Initial state: every behaviour, in order.</summary>
    public static void WriteInitial(NetworkIdentity id, NetworkWriter w)
    {
        foreach (NetworkBehaviour b in id.Behaviours) WriteSection(b, w, true);
    }

    /// <summary>Update: a mask of the behaviours present, then their sections; false when none had anything due.</summary>
    public static bool WriteUpdate(NetworkIdentity id, NetworkWriter w, float now, out bool stillDirty)
    {
        stillDirty = false;
        uint mask = 0;
        NetworkBehaviour[] bs = id.Behaviours;
        for (int i = 0; i < bs.Length; i++)
        {
            NetworkBehaviour b = bs[i];
            if (!b.anyDirty) continue;
            if (now - b.lastSyncTime < b.syncInterval) { stillDirty = true; continue; }
            mask |= 1u << i;
        }
        if (mask == 0) return false;
        w.WritePackedUInt32(mask);
        for (int i = 0; i < bs.Length; i++)
        {
            if ((mask & (1u << i)) == 0) continue;
            WriteSection(bs[i], w, false);
            bs[i].ClearDirty();
            bs[i].lastSyncTime = now;
        }
        return true;
    }

    static void WriteSection(NetworkBehaviour b, NetworkWriter w, bool initial)
    {
        NetworkWriter s = scratch ??= new NetworkWriter(256);
        s.Reset();
        try
        {
            b.RunSerialize(s, initial);
        }
        catch (Exception e)
        {
            // A broken section goes out empty; the reader skips it and the rest of the object still arrives.
            if (b.ReportSectionFaultOnce()) b.world.Log.Error($"{b.GetType().Name} on '{b.name}' can't be serialised: {e.Message}");
            s.Reset();
        }
        w.WritePackedUInt32((uint)s.Length);
        w.WriteRaw(s.AsSpan());
    }

    public static void ReadInitial(NetworkIdentity id, NetworkReader r, NetworkReader section)
    {
        foreach (NetworkBehaviour b in id.Behaviours) ReadSection(b, r, section, true);
        if (r.Remaining != 0) throw new NetworkReadException($"'{id.name}' has {r.Remaining} bytes of state left over.");
    }

    public static void ReadUpdate(NetworkIdentity id, NetworkReader r, NetworkReader section)
    {
        uint mask = r.ReadPackedUInt32();
        NetworkBehaviour[] bs = id.Behaviours;
        if (bs.Length < 32 && mask >> bs.Length != 0) throw new NetworkReadException($"update names behaviours '{id.name}' doesn't have");
        for (int i = 0; i < bs.Length; i++)
            if ((mask & (1u << i)) != 0) ReadSection(bs[i], r, section, false);
        if (r.Remaining != 0) throw new NetworkReadException($"'{id.name}' has {r.Remaining} bytes of update left over.");
    }

    static void ReadSection(NetworkBehaviour b, NetworkReader r, NetworkReader section, bool initial)
    {
        uint length = r.ReadPackedUInt32();
        if (length > (uint)r.Remaining) throw new NetworkReadException($"{b.GetType().Name}'s section claims {length} bytes, {r.Remaining} left.");
        r.SliceInto(section, (int)length);
        if (length == 0 && !initial) return;
        try
        {
            b.RunDeserialize(section, initial);
        }
        catch (NetworkReadException e)
        {
            throw new NetworkReadException($"{b.GetType().Name}: {e.Message}", e);
        }
        catch (InvalidOperationException e)
        {
            if (b.ReportSectionFaultOnce()) b.world.Log.Error($"{b.GetType().Name} on '{b.name}' can't be read: {e.Message}");
            return;
        }
        if (section.Remaining != 0)
            throw new NetworkReadException($"{b.GetType().Name} read {length - section.Remaining} of its {length} bytes.");
    }
}
