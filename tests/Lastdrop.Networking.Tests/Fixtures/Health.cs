namespace Lastdrop.Networking.Tests;

/// <summary>A base level of six synchronised fields, shaped like the game's damage base: bits 0x1..0x20.</summary>
public class Health : NetworkBehaviour
{
    static readonly SyncLevel Sync = SyncLevel.Declare<Health>(6);

    public byte HP = 100;
    public byte Team;
    public int NetID = -1;
    public string UserID = "";
    public string UserName = "";
    public int LastHitByID = -1;

    /// <summary>Each hook call with the value it got and the value the field held then.</summary>
    [NonSerialized] public List<(byte value, byte before)> hpHooks = new();
    [NonSerialized] public int updatesRead;

    public byte NetworkHP { get => HP; set => SetSyncVar(Sync, ref HP, value, 0x1, OnHPChanged); }
    public byte NetworkTeam { get => Team; set => SetSyncVar(Sync, ref Team, value, 0x2); }
    public int NetworkNetID { get => NetID; set => SetSyncVar(Sync, ref NetID, value, 0x4); }
    public string NetworkUserID { get => UserID; set => SetSyncVar(Sync, ref UserID, value, 0x8); }
    public string NetworkUserName { get => UserName; set => SetSyncVar(Sync, ref UserName, value, 0x10); }
    public int NetworkLastHitByID { get => LastHitByID; set => SetSyncVar(Sync, ref LastHitByID, value, 0x20); }

    /// <summary>Stores through its own setter, as the game's hooks do; the guard keeps it from recursing.</summary>
    public void OnHPChanged(byte hp)
    {
        hpHooks.Add((hp, HP));
        NetworkHP = hp;
    }

    public override bool OnSerialize(NetworkWriter writer, bool initialState)
    {
        bool wrote = base.OnSerialize(writer, initialState);
        uint bits = BeginSyncSection(Sync, writer, initialState);
        if ((bits & 0x1) != 0) writer.WritePackedUInt32(HP);
        if ((bits & 0x2) != 0) writer.WritePackedUInt32(Team);
        if ((bits & 0x4) != 0) writer.WritePackedUInt32((uint)NetID);
        if ((bits & 0x8) != 0) writer.WriteString(UserID);
        if ((bits & 0x10) != 0) writer.WriteString(UserName);
        if ((bits & 0x20) != 0) writer.WritePackedUInt32((uint)LastHitByID);
        return wrote | bits != 0;
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        base.OnDeserialize(reader, initialState);
        if (!initialState) updatesRead++;
        uint bits = ReadSyncSection(Sync, reader, initialState);
        if ((bits & 0x1) != 0) ReceiveSyncVar(Sync, ref HP, (byte)reader.ReadPackedUInt32(), 0x1, initialState, OnHPChanged);
        if ((bits & 0x2) != 0) ReceiveSyncVar(Sync, ref Team, (byte)reader.ReadPackedUInt32(), 0x2, initialState);
        if ((bits & 0x4) != 0) ReceiveSyncVar(Sync, ref NetID, (int)reader.ReadPackedUInt32(), 0x4, initialState);
        if ((bits & 0x8) != 0) ReceiveSyncVar(Sync, ref UserID, reader.ReadString(), 0x8, initialState);
        if ((bits & 0x10) != 0) ReceiveSyncVar(Sync, ref UserName, reader.ReadString(), 0x10, initialState);
        if ((bits & 0x20) != 0) ReceiveSyncVar(Sync, ref LastHitByID, (int)reader.ReadPackedUInt32(), 0x20, initialState);
    }

    /// <summary>Exposes the level's changed bits to tests.</summary>
    public uint HealthDirtyBits => SyncMaskOf(Sync);

    public void ClearForTest()
    {
        // Sends nothing: a loose object only forgets what changed.
        typeof(NetworkBehaviour).GetMethod("ClearDirty", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(this, null);
    }

    public void SetWithWrongBit() => SetSyncVar(Sync, ref Team, (byte)1, 0x40);
}
