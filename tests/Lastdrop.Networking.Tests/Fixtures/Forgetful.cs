namespace Lastdrop.Networking.Tests;

/// <summary>Declares a field of its own but never writes its section: the library must say so by name.</summary>
public class Forgetful : Health
{
    static readonly SyncLevel Sync = SyncLevel.Declare<Forgetful>(1);

    public int Ammo;

    public int NetworkAmmo { get => Ammo; set => SetSyncVar(Sync, ref Ammo, value, 0x40); }
}
