using Lastdrop.Networking;

namespace Lastdrop.Game;

/// <summary>
/// The view the local player has of its own character, and what that view shows: the body
/// objects (hidden in first person), the camera rig, and this player's free orbit camera.
/// Characters of other peers show their body and have their cameras off.
/// </summary>
/// <remarks>
/// Runs in the late pass so the controller, the parachute and the seats have written
/// <see cref="View"/> for this frame. While disabled (a dead character) everything keeps the
/// state of the last frame.
/// </remarks>
public sealed class PlayerView : Behaviour
{
    /// <summary>The camera rig among the children; found on creation.</summary>
    public FPSCamera? FPSCamera;
    /// <summary>Template of the free camera.</summary>
    public OrbitCamera? FreeCamera;
    /// <summary>
    /// The body parts first person hides; null entries are skipped. Left empty, the drawn (skinned)
    /// bodies among the children and the body's item slots: a gun raised to fire in the hand would
    /// otherwise fill the view.
    /// </summary>
    public GameObject?[] PlayerObjects = [];
    /// <summary>This player's free-camera instance, made on its first frame as the local player.</summary>
    public OrbitCamera? freeCamera;
    /// <summary>Distance given to the free camera while free view is shown.</summary>
    public float OrbitDistance;
    public PlayerViewType View = PlayerViewType.FirstVeiw;
    /// <summary>The character on the same object; found on creation.</summary>
    public CharacterSystem? character;

    IBodyStateCamera? bodyState;
    NetworkIdentity? identity;

    protected override void Awake()
    {
        character = GetComponent<CharacterSystem>();
        FPSCamera = GetComponentInChildren<FPSCamera>(includeInactive: true);
        bodyState = GetComponent<IBodyStateCamera>();
        identity = GetComponent<NetworkIdentity>();
        if (PlayerObjects.Length == 0)
            PlayerObjects = GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true).Select(r => r.gameObject)
                .Concat(GetComponentsInChildren<ItemSticker>(includeInactive: true).Where(s => s.equipType != EquipType.FPSItemView).Select(s => s.gameObject))
                .ToArray<GameObject?>();
    }

    protected override void Start()
    {
        MakeFreeCamera();
        ViewUpdate();
    }

    protected override void LateUpdate()
    {
        // The character may only learn it is the local player's after its first frame.
        MakeFreeCamera();
        if (freeCamera != null) freeCamera.gameObject.SetActive(View == PlayerViewType.FreeView);
        ViewUpdate();
        if (FPSCamera == null) return;
        FPSCamera.IsThirdView = View == PlayerViewType.ThirdView;
        if (bodyState != null && bodyState.TryGetFPSCamOffset(out Vector3 offset))
            FPSCamera.transform.localPosition = offset;
    }

    protected override void OnDestroy()
    {
        // The free camera is a scene object of its own; it goes with the character.
        if (freeCamera != null) Destroy(freeCamera.gameObject);
    }

    /// <summary>First person ↔ third person; the free view and no view stay.</summary>
    public void SwithView()
    {
        View = View switch
        {
            PlayerViewType.FirstVeiw => PlayerViewType.ThirdView,
            PlayerViewType.ThirdView => PlayerViewType.FirstVeiw,
            _ => View,
        };
    }

    /// <summary>Moves the third-person camera to the other shoulder.</summary>
    public void SwithViewSide()
    {
        if (FPSCamera != null) FPSCamera.ThirdViewInvert = -FPSCamera.ThirdViewInvert;
    }

    /// <summary>Applies <see cref="View"/> to the body, the rig and the free camera.</summary>
    public void ViewUpdate()
    {
        if (character == null) return;
        bool mine = character.IsMine;
        bool local = IsLocalPlayer();
        if (mine && local)
        {
            switch (View)
            {
                case PlayerViewType.FirstVeiw:
                    hidePlayerObjects(false);
                    SetRigActive(true);
                    SetFreeCameraActive(false);
                    break;
                case PlayerViewType.FreeView:
                    hidePlayerObjects(true);
                    SetRigActive(false);
                    SetFreeCameraActive(true);
                    if (freeCamera != null) freeCamera.distance = OrbitDistance;
                    break;
                case PlayerViewType.ThirdView:
                    bool scoped = FPSCamera != null && FPSCamera.zooming && FPSCamera.hideWhenScoping;
                    hidePlayerObjects(!scoped);
                    // The third-person camera lives on the rig: a rig switched off while the
                    // character still counted as someone else's must come back here too.
                    SetRigActive(true);
                    break;
            }
        }
        else if (!mine && !local)
        {
            // Another peer's character: its body shows, its cameras are not ours.
            SetRigActive(false);
            SetFreeCameraActive(false);
            hidePlayerObjects(true);
        }
    }

    /// <summary>Gives every body object the active state <paramref name="show"/>: false hides them, true shows them.</summary>
    public void hidePlayerObjects(bool show)
    {
        foreach (GameObject? part in PlayerObjects)
            if (part != null) part.SetActive(show);
    }

    /// <summary>Gives <paramref name="parent"/>'s children, and theirs, the active state <paramref name="show"/>.</summary>
    public void Hide(Transform parent, bool show)
    {
        ArgumentNullException.ThrowIfNull(parent);
        foreach (Transform child in parent.Children.ToArray())
        {
            child.gameObject.SetActive(show);
            Hide(child, show);
        }
    }

    /// <summary>With networking, the player object of this peer's connection; without it (no session spawned it), the character that is the local player's.</summary>
    bool IsLocalPlayer() => identity is { netId: not 0 } ? identity.isLocalPlayer : character != null && character.IsMine;

    void MakeFreeCamera()
    {
        if (freeCamera != null || FreeCamera == null || character == null || !character.IsMine || !IsLocalPlayer()) return;
        freeCamera = Instantiate(FreeCamera, transform.position, Quaternion.identity);
        // Until the controller's first turn names it, circle this character.
        freeCamera.Target ??= gameObject;
        freeCamera.gameObject.SetActive(View == PlayerViewType.FreeView);
    }

    void SetRigActive(bool active)
    {
        if (FPSCamera != null) FPSCamera.gameObject.SetActive(active);
    }

    void SetFreeCameraActive(bool active)
    {
        if (freeCamera != null) freeCamera.gameObject.SetActive(active);
    }
}
