namespace Lastdrop.Networking.Tests;

/// <summary>A base level of six synchronised fields, shaped like the game's damage base: bits 0x1..0x20.</summary>
public partial class Health : NetworkBehaviour
{
    [SyncField(0x1, Hook = nameof(OnHPChanged))] public byte HP = 100;
    [SyncField(0x2, Hook = nameof(OnTeamChanged))] public byte Team;
    [SyncField(0x4)] public int NetID = -1;
    [SyncField(0x8)] public string UserID = "";
    [SyncField(0x10)] public string UserName = "";
    [SyncField(0x20)] public int LastHitByID = -1;

    /// <summary>Each hook call with the value it got and the value the field held then.</summary>
    [NonSerialized] public List<(byte value, byte before)> hpHooks = new();
    /// <summary>Updates that carried <see cref="Team"/> (on a client) or sets of it (on the host).</summary>
    [NonSerialized] public int updatesRead;

    /// <summary>Stores through its own setter, as the game's hooks do; the guard keeps it from recursing.</summary>
    public void OnHPChanged(byte hp)
    {
        hpHooks.Add((hp, HP));
        NetworkHP = hp;
    }

    public void OnTeamChanged(byte team) => updatesRead++;

    /// <summary>Exposes the level's changed bits to tests.</summary>
    public uint HealthDirtyBits => SyncMaskOf(Sync);

    public void ClearForTest()
    {
        // Sends nothing: a loose object only forgets what changed.
        typeof(NetworkBehaviour).GetMethod("ClearDirty", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.Invoke(this, null);
    }

    public void SetWithWrongBit() => SetSyncVar(Sync, ref Team, (byte)1, 0x40);
}
