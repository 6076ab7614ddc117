namespace Lastdrop.Networking;

/// <summary>
/// Marks a field of a partial <see cref="NetworkBehaviour"/> as synchronised from the server to
/// the clients, with its bit in the class level's change mask. The build writes the rest: the
/// <c>Network</c>+name setter that stores, marks the bit and runs the hook, and the level's full and
/// update sections in declaration order. A level's bits run upward from the count of synchronised
/// fields its direct base declares, one per field in declaration order, so the bit is written out
/// only to be checked: a field moved or added in the wrong place fails the build instead of
/// changing the wire.
/// </summary>
/// <remarks>
/// Fields of bool, byte, int, uint, float, string, Vector3 and Quaternion travel as the network
/// layer writes them (integers packed; floats, vectors and rotations refused when not finite;
/// bytes refused past 255). Any other type names its own <see cref="Write"/> and <see cref="Read"/>.
/// </remarks>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = false)]
public sealed class SyncFieldAttribute(uint bit) : Attribute
{
    public uint Bit { get; } = bit;

    /// <summary>
    /// A method of the class taking the new value: runs on clients when the field arrives in an
    /// update and on the host when the server sets it, before the value is stored; not for the
    /// initial state. A hook that stores through the setter itself is not run again.
    /// </summary>
    public string? Hook { get; set; }

    /// <summary>The class writes its <c>Network</c>+name setter itself (with <c>SetSyncVar</c> and the generated <c>SyncBits</c>).</summary>
    public bool CustomSetter { get; set; }

    /// <summary>A method <c>void (NetworkWriter)</c> that writes the field.</summary>
    public string? Write { get; set; }

    /// <summary>A method <c>void (NetworkReader, bool initialState)</c> that reads and stores the field.</summary>
    public string? Read { get; set; }
}

/// <summary>
/// On a library base whose synchronised fields are its own business (the lobby player): the
/// levels of its subclasses number their bits from 0x1 again. Their masks are separate, so nothing collides.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class RestartSyncBitsInSubclassesAttribute : Attribute;

/// <summary>The build writes the call-site guard overloads (<c>SendCommand</c>, <c>SendRpc</c>, <c>SendTargetRpc</c>) for 0 to this many arguments.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
internal sealed class CallShapesAttribute(int maxArguments) : Attribute
{
    public int MaxArguments { get; } = maxArguments;
}
