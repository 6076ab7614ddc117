using System.Linq.Expressions;
using System.Reflection;

namespace Lastdrop.Networking;

/// <summary>
/// The argument types remote calls carry, and how: int (zigzag packed), uint (packed), long and
/// ulong (packed), float, double, bool, byte, sbyte, short, ushort, string, Vector2, Vector3,
/// Quaternion, byte[], enums (their value, zigzag packed), and references to networked objects
/// (<see cref="NetworkIdentity"/> or its <see cref="GameObject"/>) as net ids, 0 for none. Received
/// floats must be finite: a NaN position from a peer is refused, not simulated.
/// </summary>
public static class NetworkSerialization
{
    public static bool IsSupported(Type t)
        => t.IsEnum || Builtins.ContainsKey(t);

    static readonly Dictionary<Type, (Delegate write, Delegate read)> Builtins = new()
    {
        [typeof(int)] = Pair<int>((w, v) => w.WritePackedInt32(v), r => r.ReadPackedInt32()),
        [typeof(uint)] = Pair<uint>((w, v) => w.WritePackedUInt32(v), r => r.ReadPackedUInt32()),
        [typeof(long)] = Pair<long>((w, v) => w.WritePackedInt64(v), r => r.ReadPackedInt64()),
        [typeof(ulong)] = Pair<ulong>((w, v) => w.WritePackedUInt64(v), r => r.ReadPackedUInt64()),
        [typeof(float)] = Pair<float>((w, v) => w.WriteFloat(v), r => Finite(r.ReadFloat())),
        [typeof(double)] = Pair<double>((w, v) => w.WriteDouble(v), r => Finite(r.ReadDouble())),
        [typeof(bool)] = Pair<bool>((w, v) => w.WriteBool(v), r => r.ReadBool()),
        [typeof(byte)] = Pair<byte>((w, v) => w.WriteByte(v), r => r.ReadByte()),
        [typeof(sbyte)] = Pair<sbyte>((w, v) => w.WriteSByte(v), r => r.ReadSByte()),
        [typeof(short)] = Pair<short>((w, v) => w.WriteShort(v), r => r.ReadShort()),
        [typeof(ushort)] = Pair<ushort>((w, v) => w.WriteUShort(v), r => r.ReadUShort()),
        [typeof(string)] = Pair<string>((w, v) => w.WriteString(v), r => r.ReadString()),
        [typeof(Vector2)] = Pair<Vector2>((w, v) => w.WriteVector2(v), r => Finite(r.ReadVector2())),
        [typeof(Vector3)] = Pair<Vector3>((w, v) => w.WriteVector3(v), r => Finite(r.ReadVector3())),
        [typeof(Quaternion)] = Pair<Quaternion>((w, v) => w.WriteQuaternion(v), r => Finite(r.ReadQuaternion())),
        [typeof(byte[])] = Pair<byte[]?>((w, v) => w.WriteBytes(v), r => r.ReadBytes()),
        [typeof(NetworkIdentity)] = Pair<NetworkIdentity?>((w, v) => w.WritePackedUInt32(v ? v!.netId : 0), r => r.ReadIdentity()),
        [typeof(GameObject)] = Pair<GameObject?>(
            (w, v) => w.WritePackedUInt32(v ? v!.GetComponent<NetworkIdentity>()?.netId ?? 0 : 0),
            r => r.ReadIdentity() is { } id && id ? id.gameObject : null),
    };

    static (Delegate, Delegate) Pair<T>(Action<NetworkWriter, T> w, Func<NetworkReader, T> r) => (w, r);

    static float Finite(float v) => float.IsFinite(v) ? v : throw new NetworkReadException("A float is not finite.");
    static double Finite(double v) => double.IsFinite(v) ? v : throw new NetworkReadException("A float is not finite.");
    static Vector2 Finite(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : throw new NetworkReadException("A vector is not finite.");
    static Vector3 Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : throw new NetworkReadException("A vector is not finite.");
    static Quaternion Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) ? q : throw new NetworkReadException("A rotation is not finite.");

    /// <summary>The compiled writer and reader of one type; unsupported types fail when first used.</summary>
    internal static class Codec<T>
    {
        public static readonly Action<NetworkWriter, T> write;
        public static readonly Func<NetworkReader, T> read;

        static Codec()
        {
            Type t = typeof(T);
            if (Builtins.TryGetValue(t, out var pair))
            {
                write = (Action<NetworkWriter, T>)pair.write;
                read = (Func<NetworkReader, T>)pair.read;
            }
            else if (t.IsEnum)
            {
                (write, read) = EnumCodec();
            }
            else
            {
                write = (_, _) => throw new NotSupportedException($"{t.Name} can't travel in a remote call.");
                read = _ => throw new NotSupportedException($"{t.Name} can't travel in a remote call.");
            }
        }

        static (Action<NetworkWriter, T>, Func<NetworkReader, T>) EnumCodec()
        {
            // Enums travel as their value; a value the enum doesn't define is still accepted
            // when it fits the underlying type (flags combine).
            Type under = Enum.GetUnderlyingType(typeof(T));
            var v = Expression.Parameter(typeof(T));
            var toLong = Expression.Lambda<Func<T, long>>(Expression.Convert(Expression.Convert(v, under), typeof(long)), v).Compile();
            var l = Expression.Parameter(typeof(long));
            var fromLong = Expression.Lambda<Func<long, T>>(Expression.Convert(Expression.Convert(l, under), typeof(T)), l).Compile();
            long min, max;
            if (under == typeof(ulong)) { min = long.MinValue; max = long.MaxValue; }
            else
            {
                min = Convert.ToInt64(under.GetField("MinValue", BindingFlags.Public | BindingFlags.Static)!.GetValue(null), System.Globalization.CultureInfo.InvariantCulture);
                max = under == typeof(uint) ? uint.MaxValue : Convert.ToInt64(under.GetField("MaxValue", BindingFlags.Public | BindingFlags.Static)!.GetValue(null), System.Globalization.CultureInfo.InvariantCulture);
            }
            return ((w, x) => w.WritePackedInt64(toLong(x)), r =>
            {
                long x = r.ReadPackedInt64();
                if (x < min || x > max) throw new NetworkReadException($"Value {x} is out of range for {typeof(T).Name}.");
                return fromLong(x);
            });
        }
    }

    /// <summary>Reads one argument of a runtime-known type (the call dispatcher's compiled readers use the generic path).</summary>
    internal static MethodInfo ReadMethod(Type t) => typeof(NetworkReader).GetMethod(nameof(NetworkReader.Read))!.MakeGenericMethod(t);
}
