namespace Lastdrop.Game;

/// <summary>
/// The on-screen controls of touch play, on the touch-controls root: while a character plays
/// they are shown and drive its <see cref="FPSController"/> (and mark the game as touch played,
/// which keeps the pointer unlocked); without one they are hidden. The view, shoulder, map and
/// inventory buttons call the handlers here.
/// </summary>
public sealed class MobileController : Behaviour
{
    /// <summary>The on-screen controls; when empty on start, every child object.</summary>
    public List<GameObject> controls = new();

    protected override void Awake() => GameInput.Ensure(world);

    protected override void Start()
    {
        if (controls.Count > 0) return;
        foreach (Transform child in transform.Children) controls.Add(child.gameObject);
    }

    protected override void Update()
    {
        CharacterSystem? character = Varnix.playerManager?.PlayingCharacter;
        if (character == null)
        {
            SetVisible(false);
            return;
        }
        SetVisible(true);
        FPSController? fps = character.GetComponent<FPSController>();
        if (fps == null) return;
        MouseLock.IsMobileControl = true;
        if (AutoPilot.IsFlying(character)) return;
        fps.MoveCommand(new Vector3(Input.GetAxis(GameInput.Horizontal), 0f, Input.GetAxis(GameInput.Vertical)), Input.GetButton(GameInput.Jump));
        fps.Aim(new Vector2(Input.GetAxis(GameInput.TouchX), Input.GetAxis(GameInput.TouchY)));
        fps.Trigger1(Input.GetButton(GameInput.TouchFire1));
        fps.Trigger2(Input.GetButtonDown(GameInput.Fire2));
        if (Input.GetButtonDown(GameInput.Fire3))
        {
            fps.OutVehicle();
            fps.Interactive();
        }
        if (Input.GetButtonDown(GameInput.Submit)) fps.Reload();
        fps.Checking();
    }

    static FPSController? Playing()
    {
        CharacterSystem? character = Varnix.playerManager?.PlayingCharacter;
        return character != null ? character.GetComponent<FPSController>() : null;
    }

    public void SwithView() => Playing()?.SwithView();

    public void SwithSideView() => Playing()?.SwithSideView();

    public void OpenMap() => Varnix.Hud?.TogglePanelByName("Map");

    public void OpenInventory() => Varnix.Hud?.TogglePanelByName("Inventory");

    /// <summary>Shows or hides every control.</summary>
    public void SetVisible(bool visible)
    {
        foreach (GameObject control in controls)
            if (control != null && control.activeSelf != visible) control.SetActive(visible);
    }
}
