namespace Lastdrop.Game;

/// <summary>
/// Bends a humanoid's upper chest with the player's look, so others see where this player looks
/// up or down. The owner takes the pitch of its head camera plus the body state's
/// <see cref="BodyStatePreset.UpperChestOffset"/> and reports it on the sequenced channel at the
/// character's current report rate; the other copies blend toward the reported bend over the
/// interval measured between reports. The bend is applied to the upper-chest bone in the
/// animator's IK pass, after the poses are written. Synchronised field: 0x1 cameraRotationSync.
/// </summary>
public sealed partial class CharacterAnimation : NetworkBehaviour
{
    /// <summary>
    /// The bend of a level look standing (the presets' default offset). Our rig's upper chest stands
    /// upright at this bend, so a body that nobody has reported for yet (a bot) stands upright too.
    /// </summary>
    public const float LevelBend = -90f;

    /// <summary>The character's humanoid animator; found on creation.</summary>
    public Animator? animator;
    /// <summary>The bone to bend; the bending pass always uses the upper chest.</summary>
    public HumanBodyBones UpperChest = HumanBodyBones.UpperChest;
    /// <summary>Whose local pitch drives the bend; the camera rig among the children when not set.</summary>
    public Transform? headCamera;
    /// <summary>Local rotation given to the upper chest in the IK pass.</summary>
    public Quaternion UpperBodyRotation = Quaternion.Identity;
    public CharacterSystem? character;
    /// <summary>The last bend the owner reported, degrees.</summary>
    [SyncField(0x1)] public float cameraRotationSync = LevelBend;
    /// <summary>Arrival time of the last report.</summary>
    public float timeLastTrip;
    /// <summary>Interval between the last two reports; 0 until two have come.</summary>
    public float latencyTime;
    /// <summary>Time of the last report sent.</summary>
    public float timeTmpsending;

    // A first report measures no interval: the follower takes it at once.
    bool reported;

    // Fixed frames add up in floats: a hair short of the interval still counts as the interval.
    const float RateSlack = 1e-4f;

    protected override void Awake()
    {
        animator = GetComponent<Animator>();
        character = GetComponent<CharacterSystem>();
    }

    protected override void Start()
    {
        if (headCamera == null) headCamera = GetComponentInChildren<FPSCamera>(true)?.transform;
    }

    protected override void Update()
    {
        if (animator == null || character == null) return;
        float now = Time.time;
        if (character.IsMine)
        {
            float bend = OwnBend();
            UpperBodyRotation = Quaternion.AngleAxis(-bend, Vector3.forward);
            float rate = character.currentSendingRate;
            if (rate > 0f && now + RateSlack >= timeTmpsending + 1f / rate)
            {
                // Until the owner's authority arrives it has nobody to tell.
                if (Networked && (hasAuthority || isServer)) CmdCameraUpdate(bend);
                timeTmpsending = now;
            }
            return;
        }
        Vector3 e = UpperBodyRotation.eulerAngles;
        Quaternion target = Quaternion.Euler(e.X, e.Y, -cameraRotationSync);
        float f = latencyTime > 0f ? Mathf.Clamp01((now - timeLastTrip) / latencyTime) : 1f;
        UpperBodyRotation = Quaternion.Lerp(UpperBodyRotation, target, f);
    }

    /// <summary>The head camera's pitch (0..360, 0 without a camera) plus the current body state's offset.</summary>
    public float OwnBend()
    {
        float bend = headCamera != null ? headCamera.localRotation.eulerAngles.X : 0f;
        if (character != null && character.MovementIndex < character.MovementPreset.Count)
            bend += character.MovementPreset[character.MovementIndex].UpperChestOffset;
        return bend;
    }

    // The animator's IK pass, after this frame's poses are on the bones.
    void OnAnimatorIK(int layerIndex)
    {
        if (animator == null) return;
        animator.SetBoneLocalRotation(HumanBodyBones.UpperChest, UpperBodyRotation);
    }

    [NetworkChannel(NetworkChannel.Sequenced)]
    public void CmdCameraUpdate(float camRotaion)
    {
        if (Networked && SendCommand(nameof(CmdCameraUpdate), camRotaion)) return;
        if (!float.IsFinite(camRotaion)) return;
        RpcRotation(camRotaion);
    }

    [NetworkChannel(NetworkChannel.Sequenced)]
    public void RpcRotation(float camRotaion)
    {
        if (Networked && SendRpc(nameof(RpcRotation), camRotaion) && !(isServer && !isClient)) return;
        float now = Time.time;
        latencyTime = reported ? now - timeLastTrip : 0f;
        timeLastTrip = now;
        reported = true;
        NetworkcameraRotationSync = camRotaion;
    }
}
