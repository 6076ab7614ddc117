namespace Lastdrop.Game;

/// <summary>
/// A player's body: it stays after death for the respawn, drives the humanoid animator's upper
/// and lower body ("UpperState", "LowerState") and carries the synchronised camera rotation
/// (bit 0x10, counted on from the character's four).
/// </summary>
public partial class PlayerCharacter : CharacterSystem
{
    public bool ToggleFlashlight;
    [SyncField(0x10)] public Quaternion CameraRotation = Quaternion.Identity;

    protected override void Start()
    {
        DestroyOnDead = false;
        if (animator != null) animator.SetInteger(HumanoidPoser.ShootType, AttackType);
    }

    protected override void Update()
    {
        if (animator == null) return;
        animator.SetInteger(HumanoidPoser.UpperState, 1);
        // The shared humanoid rig crouches and lies by the body state too.
        animator.SetInteger(HumanoidPoser.BodyState, MovementIndex);
        CharacterStep();
    }

    public override void PlayMoveAnimation(float magnitude)
    {
        if (animator != null) animator.SetInteger(HumanoidPoser.LowerState, magnitude > 0.4f ? 1 : 0);
    }

    public override void PlayAttackAnimation(bool attacking, int attacktype) => HumanCharacter.HumanAttackAnimation(animator, attacking, attacktype);

    /// <summary>The body waits hidden for its respawn: it neither walks nor blocks the way meanwhile.</summary>
    public override void SetEnable(bool enable)
    {
        SetBodyEnabled(enable);
        base.SetEnable(enable);
    }

    public override void OnKilled(int killer, int me, string killtype)
    {
        TellMatchOfDeath();
        base.OnKilled(killer, me, killtype);
    }

    public override void OnThisThingDead()
    {
        if (NetID != -1) RemoveCharacterData();
        // Counted as a kill with its notice, so a player's death shows on every peer like a
        // fighter's; killing oneself counts the death alone.
        if (Varnix.NetworkGameplay is { scoreManager: { } scores }) scores.UpdateScore(LastHitByID, NetID, 1);
        DropCarriedItems();
    }
}
