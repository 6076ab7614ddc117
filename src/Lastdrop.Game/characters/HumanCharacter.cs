namespace Lastdrop.Game;

/// <summary>
/// A person (the bots' fighters): a store of medicine that heals one unit a second on the
/// server, and the humanoid animator's "BodyState", "Velocity", "Shoot" and "Shoot_Type".
/// Its synchronised <see cref="Pill"/> takes bit 0x10, counted on from the character's four.
/// </summary>
public partial class HumanCharacter : CharacterSystem
{
    /// <summary>Medicine units stored; each heals over one second.</summary>
    [SyncField(0x10)] public byte Pill;
    public byte PillMax = 100;
    /// <summary>Health restored per second while there is medicine.</summary>
    public byte RegetRate = 1;

    protected override void Start()
    {
        if (animator != null) animator.SetInteger(HumanoidPoser.ShootType, AttackType);
        InvokeRepeating(nameof(pillUpdate), 1f, 1f);
    }

    protected override void Update()
    {
        if (animator == null) return;
        animator.SetInteger(HumanoidPoser.BodyState, MovementIndex);
        CharacterStep();
    }

    public override void PlayMoveAnimation(float magnitude)
    {
        if (animator != null) animator.SetFloat(HumanoidPoser.Velocity, magnitude);
    }

    public override void PlayAttackAnimation(bool attacking, int attacktype) => HumanAttackAnimation(animator, attacking, attacktype);

    /// <summary>The humanoid's attack: the "Shoot" trigger, then the attack's type.</summary>
    internal static void HumanAttackAnimation(Animator? animator, bool attacking, int attacktype)
    {
        if (animator == null) return;
        if (attacking) animator.SetTrigger(HumanoidPoser.Shoot);
        animator.SetInteger(HumanoidPoser.ShootType, attacktype);
    }

    /// <summary>The "OnEquipChanged" message of attached equipment.</summary>
    public void OnEquipChanged(int type)
    {
        if (animator != null) animator.SetInteger(HumanoidPoser.ShootType, type);
    }

    public override void SetEnable(bool enable)
    {
        SetBodyEnabled(enable);
        base.SetEnable(enable);
    }

    /// <summary>A kill: a point for the last attacker, a death here, and a notice on every peer (the server counts).</summary>
    public override void OnKilled(int killer, int me, string killtype)
    {
        TellMatchOfDeath();
        if (Varnix.NetworkGameplay is { scoreManager: { } scores }) scores.UpdateScore(LastHitByID, NetID, 1);
        base.OnKilled(killer, me, killtype);
    }

    public override void OnThisThingDead()
    {
        if (NetID != -1) RemoveCharacterData();
        DropCarriedItems();
        DropAfterDeathItem();
    }

    // ---- medicine ----

    public void UsePill(byte num) => CmdUsepill(num);

    public void CmdUsepill(byte num)
    {
        if (Networked && SendCommand(nameof(CmdUsepill), num)) return;
        NetworkPill = (byte)Math.Min(Pill + num, PillMax);
    }

    public void UseHeal(byte num) => CmdUseheal(num);

    /// <summary>Heals up to full; a dead body is not healed back to life (only a respawn does that).</summary>
    public void CmdUseheal(byte num)
    {
        if (Networked && SendCommand(nameof(CmdUseheal), num)) return;
        if (!IsAlive) return;
        NetworkHP = (byte)Math.Min(HP + num, HPmax);
    }

    /// <summary>Every second, on the server: one unit of medicine heals <see cref="RegetRate"/>, or is used up at full health.</summary>
    public void pillUpdate()
    {
        // A corpse's medicine would otherwise bring it back to full, and so to life, where it lies.
        if (!HasServerAuthority || Pill == 0 || !IsAlive) return;
        if (HP < HPmax) NetworkHP = (byte)Math.Min(HP + RegetRate, HPmax);
        NetworkPill = (byte)(Pill - 1);
    }
}
