namespace Lastdrop.Game;

// Attacks: the attack animation broadcast and the three families of damage calls. In each family
// the owner's call becomes a server command, the server relays it to every peer, and every peer
// casts the same rays; only the server's copy of the hit changes health.
public partial class CharacterSystem
{
    /// <summary>
    /// This peer may speak for the character: its owner, the server for a character it drives, or
    /// anyone without a session. Animation events fire on every copy; only this one acts on them.
    /// </summary>
    public bool CanCommand => !Networked || hasAuthority || (isServer && (NetID == -1 || isServerControl));

    // ---- attack animation ----

    public void AttackAnimation(int attacktype)
    {
        AttackType = attacktype;
        CmdAttackAnimation(unchecked((byte)attacktype));
    }

    public void AttackAnimation() => CmdAttackAnimation(unchecked((byte)AttackType));

    public void CmdAttackAnimation(byte attacktype)
    {
        if (Networked && SendCommand(nameof(CmdAttackAnimation), attacktype)) return;
        RpcAttackAnimation(attacktype);
    }

    public void RpcAttackAnimation(byte attacktype)
    {
        if (Networked && SendRpc(nameof(RpcAttackAnimation), attacktype) && !ServerAlone) return;
        PlayAttackAnimation(true, attacktype);
    }

    public void AttackTo(Vector3 direction, byte attacktype) => CmdattackTo(direction, attacktype);

    /// <summary>Plays the attack on the server's copy only (the AI's view of it).</summary>
    public void CmdattackTo(Vector3 direction, byte attacktype)
    {
        if (Networked && SendCommand(nameof(CmdattackTo), direction, attacktype)) return;
        PlayAttackAnimation(true, attacktype);
    }

    // ---- shots ----

    /// <summary>The character's own attack (an animation event): one straight ray of its own damage and reach.</summary>
    public void DoDamage()
    {
        if (!CanCommand) return;
        DoDamage(transform.position + DamageOffset, transform.forward, 1, 0, 1, Damage, DamageLength, Penetrate, NetID, Team);
    }

    public void DoDamage(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float distance, byte penetrate, int id, byte team)
        => CmddoDamage(origin, direction, num, spread, seed, damage, distance, penetrate, id, team);

    /// <summary>
    /// Relays a shot; the attacker is always the commanding character, whatever id and team it
    /// sent. Pellets, damage, reach and penetration are held to what the character could fire.
    /// </summary>
    public void CmddoDamage(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float distance, byte penetrate, int id, byte team)
    {
        if (Networked && SendCommand(nameof(CmddoDamage), origin, direction, num, spread, seed, damage, distance, penetrate, id, team)) return;
        if (Networked && !PaceAllowsBlow()) return;
        ShotLimits limits = ShotLimitsNow();
        RpcdoDamage(origin, direction, Math.Min(num, limits.Pellets), spread, seed, Math.Min(damage, limits.Damage),
            Math.Clamp(distance, 0f, limits.Distance), Math.Min(penetrate, limits.Penetrate), NetID, Team);
    }

    /// <summary>The most a shot of this character may be: its own attack, or the strongest gun the item database knows.</summary>
    public readonly record struct ShotLimits(byte Pellets, byte Damage, float Distance, byte Penetrate);

    /// <summary>
    /// The server can't see what the owner holds (the inventory lives on its peer), so a shot may
    /// be as strong as any gun there is, never more: a client can't fire across the map or flood
    /// the physics with pellets.
    /// </summary>
    public ShotLimits ShotLimitsNow()
    {
        byte pellets = 1, damage = Damage, penetrate = Penetrate;
        float distance = DamageLength;
        if (Varnix.itemManager is { } items)
            foreach (FPSItemEquipment fps in items.ItemEquipments.Values)
            {
                if (fps is not FPSWeaponEquipment gun) continue;
                pellets = Math.Max(pellets, gun.BulletNum);
                damage = Math.Max(damage, gun.Damage);
                distance = Math.Max(distance, gun.Distance);
                penetrate = Math.Max(penetrate, gun.MaxPenetrate);
            }
        return new ShotLimits(pellets, damage, distance, penetrate);
    }

    public void RpcdoDamage(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float distance, byte penetrate, int id, byte team)
    {
        if (Networked && SendRpc(nameof(RpcdoDamage), origin, direction, num, spread, seed, damage, distance, penetrate, id, team) && !ServerAlone) return;
        doDamage(origin, direction, num, spread, seed, damage, distance, penetrate, id, team);
    }

    /// <summary>The shot on this peer: the rays find the hits (effects everywhere, health on the server).</summary>
    public void doDamage(Vector3 origin, Vector3 direction, byte num, byte spread, byte seed, byte damage, float distance, byte penetrate, int id, byte team)
    {
        if (rayActive != null && rayActive.ShootRay(origin, direction, num, spread, seed, damage, distance, penetrate, id, team)) PlayDamageSound();
        // The shooter's own equipment showed its shot already.
        if (inventory != null && !IsMine) inventory.EquipmentOnAction(direction, num, spread, seed);
    }

    // ---- pace ----

    /// <summary>Server: how fast this character's attacks arrive; made with the first one.</summary>
    [NonSerialized] ShotPace? pace;

    /// <summary>Server: whether a shot of gun <paramref name="itemid"/> comes no faster than its rate allows (bunching aside).</summary>
    bool PaceAllowsShot(int itemid, float fireRate)
    {
        pace ??= new ShotPace();
        bool allowed = pace.Shot(itemid, fireRate, FastestGunInterval(fireRate), Time.time);
        if (!allowed) ReportRefusals();
        return allowed;
    }

    bool PaceAllowsBlow()
    {
        pace ??= new ShotPace();
        bool allowed = pace.Blow(Time.time);
        if (!allowed) ReportRefusals();
        return allowed;
    }

    void ReportRefusals()
    {
        int n = pace!.TakeReport(Time.time);
        if (n > 0) Debug.LogWarning($"Refused {n} attack{(n == 1 ? "" : "s")} of {LogText.Escape(UserName)} (net id {NetID}) coming faster than their weapon allows");
    }

    /// <summary>The shortest time between two shots of any gun the database knows (at most <paramref name="orThis"/>).</summary>
    static float FastestGunInterval(float orThis)
    {
        float fastest = orThis;
        if (Varnix.itemManager is { } items)
            foreach (FPSItemEquipment fps in items.ItemEquipments.Values)
                if (fps is FPSWeaponEquipment gun) fastest = Math.Min(fastest, gun.FireRate);
        return fastest;
    }

    // ---- blows ----

    /// <summary>A blow: the attacker's own test gives its feedback at once, then the server relays the blow.</summary>
    public void DoOverlapDamage(Vector3 origin, Vector3 direction, byte damage, float distance, float dot, int id, byte team)
    {
        if (rayActive != null && rayActive.OverlapTest(origin, direction, damage, distance, dot, id, team)) PlayDamageSound();
        CmddoOverlapDamage(origin, direction, damage, distance, dot, id, team);
    }

    /// <summary>Relays a blow, held to the character's own reach and damage (no weapon swings a sphere).</summary>
    public void CmddoOverlapDamage(Vector3 origin, Vector3 direction, byte damage, float distance, float dot, int id, byte team)
    {
        if (Networked && SendCommand(nameof(CmddoOverlapDamage), origin, direction, damage, distance, dot, id, team)) return;
        if (Networked && !PaceAllowsBlow()) return;
        RpcdoOverlapDamage(origin, direction, Math.Min(damage, Damage), Math.Clamp(distance, 0f, DamageLength), dot, NetID, Team);
    }

    public void RpcdoOverlapDamage(Vector3 origin, Vector3 direction, byte damage, float distance, float dot, int id, byte team)
    {
        if (Networked && SendRpc(nameof(RpcdoOverlapDamage), origin, direction, damage, distance, dot, id, team) && !ServerAlone) return;
        doOverlapDamage(origin, direction, damage, distance, dot, id, team);
    }

    public void doOverlapDamage(Vector3 origin, Vector3 direction, byte damage, float distance, float dot, int id, byte team)
    {
        if (rayActive != null && rayActive.Overlap(origin, direction, damage, distance, dot, id, team)) PlayDamageSound();
        if (inventory != null && !IsMine) inventory.EquipmentOnAction(direction, 1, 0, 0);
    }

    // ---- sounds ----

    public void PlayDamageSound() => PlayOneOf(DamageSound);

    public void PlayIdleSound() => PlayOneOf(SoundIdle);

    void PlayOneOf(List<AudioClip> clips)
    {
        if (audioSource == null || clips.Count == 0) return;
        audioSource.PlayOneShot(clips[Rand.Range(0, clips.Count)], 1f);
    }
}
