namespace Lastdrop.Game;

/// <summary>Range-checked reads of synchronised fields: a value a peer can't have sent drops the message.</summary>
public static class SyncRead
{
    public static byte Byte(NetworkReader reader, string field)
    {
        uint v = reader.ReadPackedUInt32();
        return v <= byte.MaxValue ? (byte)v : throw new NetworkReadException($"{field} {v} is out of range");
    }

    public static float Finite(float v, string field) => float.IsFinite(v) ? v : throw new NetworkReadException($"{field} is not finite");

    public static Vector3 Finite(Vector3 v, string field)
        => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) ? v : throw new NetworkReadException($"{field} is not finite");
}
