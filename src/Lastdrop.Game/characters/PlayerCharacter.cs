namespace Lastdrop.Game;

/// <summary>
/// A player's body: it stays after death for the respawn, drives the humanoid animator's upper
/// and lower body ("UpperState", "LowerState") and carries the synchronised camera rotation
/// (bit 0x10, counted on from the character's four).
/// </summary>
public class PlayerCharacter : CharacterSystem
{
    static readonly SyncLevel Sync = SyncLevel.Declare<PlayerCharacter>(1);

    public bool ToggleFlashlight;
    public Quaternion CameraRotation = Quaternion.Identity;

    public Quaternion NetworkCameraRotation { get => CameraRotation; set => SetSyncVar(Sync, ref CameraRotation, value, 0x10); }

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

    public override void OnThisThingDead()
    {
        if (NetID != -1) RemoveCharacterData();
        DropCarriedItems();
    }

    public override bool OnSerialize(NetworkWriter writer, bool initialState)
    {
        bool wrote = base.OnSerialize(writer, initialState);
        uint bits = BeginSyncSection(Sync, writer, initialState);
        if ((bits & 0x10) != 0) writer.WriteQuaternion(CameraRotation);
        return wrote | bits != 0;
    }

    public override void OnDeserialize(NetworkReader reader, bool initialState)
    {
        base.OnDeserialize(reader, initialState);
        uint bits = ReadSyncSection(Sync, reader, initialState);
        if ((bits & 0x10) != 0) ReceiveSyncVar(Sync, ref CameraRotation, FiniteRotation(reader.ReadQuaternion()), 0x10, initialState);
    }

    static Quaternion FiniteRotation(Quaternion q)
        => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) ? q : throw new NetworkReadException("CameraRotation is not finite");
}
