namespace Lastdrop.Game;

/// <summary>
/// What every hit carries from the ray, blast or collision to the object it hit, delivered by
/// name ("OnHit" to a hit box, "DirectDamage" to a <see cref="DamageManager"/>). Copied, never shared.
/// </summary>
public record struct DamagePackage
{
    /// <summary>World point of the hit.</summary>
    public Vector3 Position;
    /// <summary>Direction of the shot or blast.</summary>
    public Vector3 Direction;
    /// <summary>Surface normal at the hit point.</summary>
    public Vector3 Normal;
    /// <summary>Damage before the receiver's multipliers.</summary>
    public byte Damage;
    /// <summary>Attacker id: a player's or bot's NetID, the victim's own for hunger and thirst, -10 for the play zone, -1 for none.</summary>
    public int ID;
    /// <summary>Attacker team; 0 = no team.</summary>
    public byte Team;
    /// <summary>Kind of damage; every sender sets 0.</summary>
    public byte DamageType;
}
