namespace Lastdrop.Game;

/// <summary>
/// Keyboard, mouse and pad during a match, next to the heads-up display. While a match runs,
/// Escape toggles the pause menu "InGameMenu" and N the "Scoreboard", Return opens the chat line
/// (unless it pressed a focused button), Tab or the pad's Back the "Inventory";
/// while it is open the keys go to it alone; with the local player's
/// character it drives that character's <see cref="FPSController"/> every frame. Looking and
/// firing follow the mouse only while the pointer is locked; moving, stance and interaction
/// work either way. F both leaves a vehicle and interacts, in that order. The number keys use
/// the quick bar's slots.
/// </summary>
public sealed class PlayerInputController : Behaviour
{
    protected override void Awake() => GameInput.Ensure(world);

    protected override void Update()
    {
        GameManager? gm = Varnix.gameManager;
        PlayerHUDCanvas? hud = Varnix.Hud;
        CharacterSystem? character = Varnix.playerManager?.PlayingCharacter;
        ChatBox? chat = hud != null && character != null ? hud.Chat : null;
        bool enter = Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter);
        if (chat != null && chat.Typing)
        {
            // Keys typed into the chat line belong to it: no menu, no board, no moving.
            if (enter) chat.Submit();
            else if (Input.GetKeyDown(KeyCode.Escape)) chat.Close();
            if (character!.IsMine && character.GetComponent<FPSController>() is { } still)
            {
                still.MoveCommand(Vector3.Zero, false);
                still.Sprint(false);
                still.Trigger1(false);
            }
            return;
        }
        // A floating dialog (the item menu, the amount dialog) that has the keyboard keeps its Enter and Escape.
        bool dialog = world.UI.events.currentScope?.GetComponent<TooltipInstance>() != null;
        if (gm != null && hud != null && gm.IsPlaying && !dialog)
        {
            // An Escape that closed something focused (the item menu) is not also the game menu's.
            if (Input.GetKeyDown(KeyCode.Escape) && !world.UI.events.cancelHandled) hud.TogglePanelByName("InGameMenu");
            if (Input.GetKeyDown(KeyCode.N)) hud.TogglePanelByName("Scoreboard");
        }
        // A Return that pressed a focused button (an open panel's) is not also the chat's.
        if (chat != null && enter && !world.UI.events.submitHandled && !dialog) chat.Submit();

        if (character == null || !character.IsMine) return;
        FPSController? fps = character.GetComponent<FPSController>();
        if (fps == null || AutoPilot.IsFlying(character)) return;
        Drive(fps, hud);
    }

    /// <summary>One frame of the bindings, in their order.</summary>
    static void Drive(FPSController fps, PlayerHUDCanvas? hud)
    {
        fps.MoveCommand(new Vector3(Input.GetAxis(GameInput.Horizontal), 0f, Input.GetAxis(GameInput.Vertical)), Input.GetButton(GameInput.Jump));
        if (Input.GetKeyDown(KeyCode.C)) fps.Sit();
        if (Input.GetKeyDown(KeyCode.F)) fps.OutVehicle();
        fps.Sprint(Input.GetKey(KeyCode.LeftShift));
        if (MouseLock.MouseLocked)
        {
            fps.Aim(new Vector2(Input.GetAxis(GameInput.MouseX), Input.GetAxis(GameInput.MouseY)));
            fps.Trigger1(Input.GetButton(GameInput.Fire1));
            // False in every frame without a fresh press: the second trigger's release runs then.
            fps.Trigger2(Input.GetButtonDown(GameInput.Fire2));
        }
        else if (!MouseLock.IsMobileControl)
        {
            // The last look of a locked frame must not turn the view when the lock comes back.
            fps.Aim(Vector2.Zero);
        }
        if (Input.GetKeyDown(KeyCode.F)) fps.Interactive();
        if (Input.GetKeyDown(KeyCode.V)) fps.SwithView();
        if (Input.GetKeyDown(KeyCode.B)) fps.SwithSideView();
        if (Input.GetKeyDown(KeyCode.R)) fps.Reload();
        // 1 to 9: the quick bar's slots (or, over a focused card, binding it there); the pad's shoulders step along the bar.
        if (fps.GetComponent<CharacterInventory>() is { } inventory)
        {
            for (int i = 0; i < QuickSlots.Count; i++)
                if (Input.GetKeyDown(KeyCode.Alpha1 + i)) QuickBar.Press(inventory, i);
            if (Input.GetKeyDown(EventSystem.Pad(GamepadButton.RightBumper))) QuickSlots.Step(inventory, 1);
            if (Input.GetKeyDown(EventSystem.Pad(GamepadButton.LeftBumper))) QuickSlots.Step(inventory, -1);
        }
        if (hud != null)
        {
            if (Input.GetKeyDown(KeyCode.Tab) || Input.GetKeyDown(EventSystem.Pad(GamepadButton.Back))) hud.TogglePanelByName("Inventory");
            if (Input.GetKeyDown(KeyCode.M)) hud.TogglePanelByName("Map");
        }
        fps.Checking();
    }
}
