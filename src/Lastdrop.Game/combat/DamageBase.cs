namespace Lastdrop.Game;

/// <summary>
/// Base of objects that deal damage on somebody's behalf (projectiles, explosions): the owner's
/// id becomes the attacker id of their hits. Synchronised: 0x1 OwnerID, 0x2 OwnerTeam; the
/// server sets both right after spawning the object.
/// </summary>
public class DamageBase : NetworkBehaviour
{
    static readonly SyncLevel Sync = SyncLevel.Declare<DamageBase>(2);

    /// <summary>Id of the character that fired or threw the object.</summary>
    public int OwnerID;
    public byte OwnerTeam;

    public int NetworkOwnerID { get => OwnerID; set => SetSyncVar(Sync, ref OwnerID, value, 0x1); }
    public byte NetworkOwnerTeam { get => OwnerTeam; set => SetSyncVar(Sync, ref OwnerTeam, value, 0x2); }

    public override bool OnSerialize(NetworkWriter writer, bool initialState)
    {
        bool wrote = base.OnSerialize(writer, initialState);
        uint bits = BeginSyncSection(Sync, writer, initialState);
        if ((bits & 0x1) != 0) writer.WritePackedUInt32(unchecked((uint)OwnerID));
        if ((bits & 0x2) != 0) writer.WritePackedUInt32(OwnerTeam);
        return wrote | bits != 0;
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        base.OnDeserialize(reader, initialState);
        uint bits = ReadSyncSection(Sync, reader, initialState);
        if ((bits & 0x1) != 0) ReceiveSyncVar(Sync, ref OwnerID, unchecked((int)reader.ReadPackedUInt32()), 0x1, initialState);
        if ((bits & 0x2) != 0) ReceiveSyncVar(Sync, ref OwnerTeam, SyncRead.Byte(reader, "OwnerTeam"), 0x2, initialState);
    }
}
