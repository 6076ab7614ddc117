namespace Lastdrop.Game;

/// <summary>
/// A hit box: a collider of a damageable object (a body part, a part of a vehicle). Rays and
/// blasts hand it their <see cref="DamagePackage"/> with "OnHit"; it scales the damage by its
/// multiplier and by the armour worn over it, passes it to the object's <see cref="DamageManager"/>,
/// shows the hit and flashes the attacker's crosshair.
/// </summary>
public class HitMark : Behaviour
{
    /// <summary>The physics layer of hit boxes: the characters' controllers walk through it.</summary>
    public const int Layer = 8;
    /// <summary>Every layer but the hit boxes': what a character's controller bumps into.</summary>
    public const int WalkMask = ~(1 << Layer);
    /// <summary>How long a hit effect stays.</summary>
    public const float EffectLifeTime = 3f;

    /// <summary>Takes the damage; the root's manager when not set.</summary>
    public DamageManager? DamageManage;
    /// <summary>The body slot whose worn equipment protects this box.</summary>
    public ItemSticker? Armor;
    public GameObject? HitFX;
    public float DamageMult = 1f;
    public int HitboxPhysicLayer = Layer;

    protected override void Awake()
    {
        if (HitboxPhysicLayer is >= 0 and <= 31) gameObject.layer = HitboxPhysicLayer;
    }

    protected override void Start()
    {
        if (DamageManage == null) DamageManage = transform.root.GetComponent<DamageManager>();
    }

    /// <summary>The damage <paramref name="damage"/> becomes on this box: armour factor × multiplier × damage, truncated.</summary>
    public byte Scaled(byte damage)
    {
        float factor = 1f;
        if (Armor != null && Armor.GetEquipped() is { } worn) factor = 1f - worn.Armor;
        float scaled = factor * DamageMult * damage;
        // A byte is all a hit carries: a scaled hit past it is as bad as a hit can be.
        if (!(scaled > 0f)) return 0;
        return scaled >= 255f ? (byte)255 : (byte)scaled;
    }

    /// <summary>The "OnHit" message: damage on the object (the server's copy decides), the crosshair flash, the effect.</summary>
    public void OnHit(DamagePackage pack)
    {
        if (DamageManage == null) DamageManage = transform.root.GetComponent<DamageManager>();
        if (DamageManage != null)
        {
            DamageManage.ApplyDamage(Scaled(pack.Damage), pack.Direction, pack.ID, pack.Team);
            FlashCrosshair(pack.ID);
        }
        ParticleFX(pack.Position, pack.Normal);
    }

    /// <summary>The "OnHitTest" message: the flash and the effect of a hit, without any damage.</summary>
    public void OnHitTest(DamagePackage pack)
    {
        if (DamageManage != null) FlashCrosshair(pack.ID);
        ParticleFX(pack.Position, pack.Normal);
    }

    /// <summary>The local player shot this: its hit marker flashes.</summary>
    static void FlashCrosshair(int attacker)
    {
        GameManager? gm = Varnix.gameManager;
        if (gm == null || gm.PlayerNetID != attacker) return;
        CharacterSystem? me = Varnix.playerManager?.PlayingCharacter;
        if (me == null) return;
        CharacterInventory? inventory = me.GetComponent<CharacterInventory>();
        if (inventory == null || inventory.FPSEquipment == null) return;
        Crosshair? crosshair = inventory.FPSEquipment.GetComponent<Crosshair>();
        if (crosshair != null) crosshair.Hit();
    }

    /// <summary>The hit effect at <paramref name="position"/>, facing along <paramref name="normal"/>.</summary>
    public void ParticleFX(Vector3 position, Vector3 normal)
    {
        if (HitFX == null) return;
        GameObject fx = Instantiate(HitFX, position, Quaternion.identity);
        if (normal.LengthSquared() > 1e-8f) fx.transform.forward = normal;
        Destroy(fx, EffectLifeTime);
    }
}
