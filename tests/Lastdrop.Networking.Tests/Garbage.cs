/*
 * Builds malformed and forbidden messages for feeding to a server, each paired with a label that
 * names it in a failing test. Message writes an id and an optional body, Command adds the header
 * of a remote call on top of that, and Cases combines both into the table. Most command cases
 * change one thing in an otherwise valid call, so a rejection points at a single check.
 */
namespace Lastdrop.Networking.Tests;

/// <summary>Hostile messages a peer might send; each is a whole message, id first.</summary>
public static class Garbage
{
    public static byte[] Message(ushort id, Action<NetworkWriter>? body = null)
    {
        var w = new NetworkWriter();
        w.WritePackedUInt32(id);
        body?.Invoke(w);
        return w.ToArray();
    }

    /// <summary>
    /// Component is the index of the behaviour on the object; the cases reach the Fighter with 0.
    /// </summary>
    public static byte[] Command(uint netId, byte component, ushort callId, Action<NetworkWriter>? args = null) => Message(MessageIds.Command, w =>
    {
        w.WritePackedUInt32(netId);
        w.WriteByte(component);
        w.WriteUShort(callId);
        args?.Invoke(w);
    });

    public static ushort CallId(string fullName) => RemoteCall.Hash(fullName);

    /// <summary>The table of hostile messages against a server with a <see cref="Fighter"/> of net id <paramref name="victim"/>.</summary>
    public static IEnumerable<(string what, byte[] bytes)> Cases(uint victim, int seed)
    {
        // The same seed gives the same bytes, so a failing run can be repeated. Lengths run from 1
        // to 199, as the upper bound is exclusive.
        var random = new Random(seed);
        ushort changeState = CallId("Fighter.CmdChangeState");
        for (int i = 0; i < 5; i++)
        {
            var b = new byte[random.Next(1, 200)];
            random.NextBytes(b);
            yield return ("random bytes", b);
        }
        yield return ("empty", []);
        yield return ("truncated command", Message(MessageIds.Command, w => w.WritePackedUInt32(victim)));
        yield return ("command missing its argument", Command(victim, 0, changeState));
        // CmdChangeState takes one byte, so the first byte is a complete argument and the second
        // is left over.
        yield return ("command with trailing bytes", Command(victim, 0, changeState, w => { w.WriteByte(1); w.WriteByte(2); }));
        yield return ("unknown game id", Message(9999));
        yield return ("unknown library id", Message(30));
        // Reset drops the id that Message has already written, so the four raw bytes stand where
        // the id is read.
        yield return ("id past 16 bits", Message(0, w => w.Reset()).Concat(new byte[] { 0xFF, 0xFF, 0xFF, 0x0F }).ToArray());
        yield return ("message the server only sends", Message(MessageIds.Spawn, w => w.WritePackedUInt32(1)));
        // Claims a million bytes but supplies three, so a reader that trusted the length would run
        // past the end or allocate too much.
        yield return ("lying string length", Message(60, w => { w.WritePackedUInt32(1_000_000); w.WriteRaw("abc"u8); }));
        // Each 'x' is one byte in UTF-8, so this is exactly one byte over the limit.
        yield return ("oversized string", Message(60, w => w.WriteString(new string('x', NetworkReader.DefaultMaxStringBytes + 1))));
        yield return ("oversized message", Message(60, w => w.WriteRaw(new byte[70 * 1024])));
        yield return ("unknown call id", Command(victim, 0, 0xBEEF));
        yield return ("component out of range", Command(victim, 7, changeState, w => w.WriteByte(1)));
        yield return ("unknown object", Command(123456, 0, changeState, w => w.WriteByte(1)));
        // Well formed in every field; only ownership makes it wrong. The sender must therefore not
        // own the victim, or the call is legitimate.
        yield return ("command for an object it doesn't own", Command(victim, 0, changeState, w => w.WriteByte(2)));
        yield return ("not a finite vector", Command(victim, 0, CallId("Fighter.CmdUpdateTransform"), w => { w.WriteVector3(new Vector3(float.NaN, 0, 0)); w.WriteFloat(0); }));
    }
}
