namespace Lastdrop.Game;

/// <summary>
/// An animal: a lunging bite (the animation's "DoAttack") that stops it for
/// <see cref="StandAttackDuration"/>, and the animal animator's "StateAnimation" and "Attacking".
/// </summary>
public class AnimalCharacter : CharacterSystem
{
    /// <summary>Cone of the bite: the least dot product toward a target.</summary>
    public float DamageDirection = 0.5f;
    /// <summary>Length of the bite's direction vector.</summary>
    public float Force = 70f;
    public float StandAttackDuration = 0.5f;
    /// <summary>Start of the last attack.</summary>
    public float timeTmp;

    protected override void Update()
    {
        CharacterStep();
        if (Time.time > timeTmp + StandAttackDuration) spdMovAtkMult = 1f;
    }

    /// <summary>The bite (an animation event; only the copy that speaks for the animal bites).</summary>
    public void DoAttack()
    {
        if (!CanCommand) return;
        DoOverlapDamage(transform.position + DamageOffset, transform.forward * Force, Damage, DamageLength, DamageDirection, NetID, Team);
    }

    /// <summary>Animation events of the bite with nothing to do.</summary>
    public void Leap() { }

    public void AfterAttack() { }

    public override void PlayMoveAnimation(float magnitude)
    {
        if (animator != null) animator.SetInteger(AnimalPoser.StateAnimation, magnitude > 0.4f ? 1 : 0);
    }

    public override void PlayAttackAnimation(bool attacking, int attacktype)
    {
        if (animator == null || !attacking) return;
        animator.SetTrigger(AnimalPoser.Attacking);
        spdMovAtkMult = 0f;
        timeTmp = Time.time;
    }

    public override void SetEnable(bool enable)
    {
        SetBodyEnabled(enable);
        base.SetEnable(enable);
    }

    public override void OnThisThingDead()
    {
        if (NetID != -1) RemoveCharacterData();
        if (Varnix.NetworkGameplay is { scoreManager: { } scores })
        {
            scores.AddDead(1, NetID);
            if (NetID != LastHitByID) scores.AddScore(1, LastHitByID);
        }
        DropAfterDeathItem();
    }
}
