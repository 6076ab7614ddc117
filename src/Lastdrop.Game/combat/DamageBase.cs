namespace Lastdrop.Game;

/// <summary>
/// Base of objects that deal damage on somebody's behalf (projectiles, explosions): the owner's
/// id becomes the attacker id of their hits. Synchronised: 0x1 OwnerID, 0x2 OwnerTeam; the
/// server sets both right after spawning the object.
/// </summary>
public partial class DamageBase : NetworkBehaviour
{
    /// <summary>Id of the character that fired or threw the object.</summary>
    [SyncField(0x1)] public int OwnerID;
    [SyncField(0x2)] public byte OwnerTeam;
}
