/*
 * Builds one table per behaviour type of the methods that can be called remotely, found by
 * reflection and cached in a static dictionary shared by the process. For a new type the table's
 * constructor walks from that type up to NetworkBehaviour, sorts methods by name prefix, checks
 * their signatures, and compiles a delegate for each. Sending code can look a call up by name, and
 * receiving code by id, then run its delegate. Nothing is registered up front, so a bad
 * declaration throws when its type's table is first requested.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Lastdrop.Networking;

/// <summary>
/// One remote-callable method: found by its name's prefix (Cmd, Rpc, Target) on a networked
/// behaviour, identified on the wire by a 16-bit hash of "Class.Method" (the class that first
/// declares it, so overrides keep the id), invoked through a compiled reader of its arguments.
/// </summary>
internal sealed class RemoteCall
{
    public required CallKind kind;
    public required ushort id;
    public required string fullName;
    public required Type declaringType;
    /// <summary>
    /// Holds only what is read from the message: TargetHit(NetworkConnection c, int n) gives just
    /// int.
    /// </summary>
    public required Type[] parameters;
    public required int channel;
    /// <summary>Reads the arguments (refusing trailing bytes) and calls the method.</summary>
    public required Action<NetworkBehaviour, NetworkReader, NetworkConnection?> invoke;

    static readonly ConcurrentDictionary<Type, CallTable> tables = new();

    /// <summary>
    /// Threads racing on a new type may each build a table, but one is kept. A constructor that
    /// throws stores nothing, so the next request for that type throws again.
    /// </summary>
    public static CallTable For(Type t) => tables.GetOrAdd(t, static x => new CallTable(x));

    /// <summary>FNV-1a of the name, folded to 16 bits; every peer computes the same.</summary>
    public static ushort Hash(string fullName)
    {
        uint h = 2166136261;
        foreach (char c in fullName)
        {
            h ^= c;
            h *= 16777619;
        }
        // XORs the upper half into the lower, and the cast drops the rest: 0x12345678 becomes
        // 0x1234 ^ 0x5678 = 0x444C. Renaming the class or method changes the id, so peers must
        // agree on both names.
        return (ushort)(h ^ (h >> 16));
    }

    internal sealed class CallTable
    {
        readonly Dictionary<string, RemoteCall> byName = new(StringComparer.Ordinal);
        readonly Dictionary<ushort, RemoteCall> byId = new();

        public CallTable(Type type)
        {
            // DeclaredOnly with a walk up the bases also finds private methods of base classes,
            // which GetMethods on the derived type would leave out.
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            for (Type? t = type; t is not null && t != typeof(NetworkBehaviour); t = t.BaseType)
            {
                foreach (MethodInfo m in t.GetMethods(flags))
                {
                    CallKind? kind = KindOf(m.Name);
                    if (kind is null || m.IsGenericMethodDefinition) continue;
                    // If B overrides A.CmdFire, both classes' methods have A as origin: B's is
                    // entered under the id of "A.CmdFire", and A's is skipped when the walk
                    // reaches it. A method hiding another with "new" has a different origin and
                    // throws.
                    MethodInfo origin = m.GetBaseDefinition();
                    // The most derived declaration is seen first; its base definition gives the id.
                    if (byName.TryGetValue(m.Name, out RemoteCall? seen))
                    {
                        if (seen.declaringType == origin.DeclaringType) continue;
                        throw new InvalidOperationException($"{type.Name} has two remote calls named {m.Name}; remote calls can't be overloaded or hidden.");
                    }
                    RemoteCall? call = Build(kind.Value, m, origin);
                    if (call is null) continue;
                    // Ids are unique only within one type's hierarchy, so an id must be looked up
                    // in the table of the behaviour it addresses.
                    if (byId.TryGetValue(call.id, out RemoteCall? clash))
                        throw new InvalidOperationException($"Remote calls {clash.fullName} and {call.fullName} hash to the same id; rename one.");
                    byName[m.Name] = call;
                    byId[call.id] = call;
                }
            }
        }

        public RemoteCall? ByName(string name) => byName.GetValueOrDefault(name);
        /// <summary>
        /// Null for an id this type doesn't have, which the caller must handle.
        /// </summary>
        public RemoteCall? ById(ushort id) => byId.GetValueOrDefault(id);
    }

    static CallKind? KindOf(string name)
    {
        if (name.StartsWith("Cmd", StringComparison.Ordinal)) return CallKind.Command;
        if (name.StartsWith("Rpc", StringComparison.Ordinal)) return CallKind.ClientRpc;
        if (name.StartsWith("Target", StringComparison.Ordinal)) return CallKind.TargetRpc;
        return null;
    }

    static RemoteCall? Build(CallKind kind, MethodInfo m, MethodInfo origin)
    {
        ParameterInfo[] ps = m.GetParameters();
        int skip = 0;
        if (kind == CallKind.TargetRpc)
        {
            // A "Target…" method without a connection first is an ordinary method of that name.
            if (ps.Length == 0 || ps[0].ParameterType != typeof(NetworkConnection)) return null;
            skip = 1;
        }
        // A method that returns a value is passed over quietly, before its arguments are checked;
        // an unsupported argument type on a void one throws.
        if (m.ReturnType != typeof(void)) return null;
        Type[] types = ps.Skip(skip).Select(p => p.ParameterType).ToArray();
        foreach (Type t in types)
            if (!NetworkSerialization.IsSupported(t))
                throw new InvalidOperationException($"{origin.DeclaringType!.Name}.{m.Name}: a {t.Name} argument can't travel over the network.");
        string fullName = origin.DeclaringType!.Name + "." + m.Name;
        int channel = m.GetCustomAttribute<NetworkChannelAttribute>(true)?.Channel ?? NetworkChannel.Reliable;
        return new RemoteCall
        {
            kind = kind,
            id = Hash(fullName),
            fullName = fullName,
            declaringType = origin.DeclaringType!,
            parameters = types,
            channel = channel,
            invoke = CompileInvoker(m, types, skip == 1),
        };
    }

    /// <summary>
    /// Looked up by reflection, so the flags must match EnsureConsumed's modifiers; if it became
    /// public, this would be null.
    /// </summary>
    static readonly MethodInfo CheckEnd = typeof(RemoteCall).GetMethod(nameof(EnsureConsumed), BindingFlags.NonPublic | BindingFlags.Static)!;

    static void EnsureConsumed(NetworkReader r)
    {
        if (r.Remaining != 0) throw new NetworkReadException($"{r.Remaining} bytes left after the arguments.");
    }

    static Action<NetworkBehaviour, NetworkReader, NetworkConnection?> CompileInvoker(MethodInfo m, Type[] types, bool withConnection)
    {
        var b = Expression.Parameter(typeof(NetworkBehaviour), "b");
        var r = Expression.Parameter(typeof(NetworkReader), "r");
        var c = Expression.Parameter(typeof(NetworkConnection), "c");
        var locals = types.Select((t, i) => Expression.Variable(t, "a" + i)).ToArray();
        var body = new List<Expression>();
        for (int i = 0; i < types.Length; i++)
            body.Add(Expression.Assign(locals[i], Expression.Call(r, NetworkSerialization.ReadMethod(types[i]))));
        // All arguments are read into locals, in declaration order, and the end is checked before
        // the call, so a malformed message throws without running the method.
        body.Add(Expression.Call(CheckEnd, r));
        var args = new List<Expression>();
        // The connection comes from whoever invokes the delegate, not from the message; for
        // commands and client calls it is ignored.
        if (withConnection) args.Add(c);
        args.AddRange(locals);
        body.Add(Expression.Call(Expression.Convert(b, m.DeclaringType!), m, args));
        return Expression.Lambda<Action<NetworkBehaviour, NetworkReader, NetworkConnection?>>(Expression.Block(locals, body), b, r, c).Compile();
    }
}
