/*
 * Runs the in-match HUD against a small live match. Playing sets up the game, the HUD and a
 * character that both sides know by net id 7, and most tests begin there; the ones that need no
 * match build the HUD alone. A test then changes character or match state, or sends keys and
 * clicks through UiDriver, and steps the world, because the HUD picks up changes during a frame.
 * Expected times are counted in frames of 0.05 seconds.
 */
using static Lastdrop.Game.Tests.GameSetup;

namespace Lastdrop.Game.Tests.Ui;

public class HudTests
{
    /// <summary>A match in play with the in-match screen and the local player's character (net id 7); other HUD tests start here too.</summary>
    internal static (GameSetup s, PlayerHUDCanvas hud, CharacterSystem me) Playing(GameTestWorld t) => Playing<CharacterSystem>(t);

    /// <summary>
    /// The game's PlayerNetID and the character's NetID must match and be set before the steps,
    /// since that is how the character becomes the playing one; the closing assertion stops a test
    /// whose set-up failed at this. Pass needs for hunger and water, which come from
    /// CharacterLiving, and HumanCharacter for pills.
    /// </summary>
    internal static (GameSetup s, PlayerHUDCanvas hud, CharacterSystem me) Playing<TCharacter>(GameTestWorld t, bool needs = false) where TCharacter : CharacterSystem, new()
    {
        GameSetup s = Build(Without.Hud, root => { });
        PlayerHUDCanvas hud = HudCanvas.Build();
        new GameObject("Varnix").AddComponent<VarnixManager>();
        s.Game!.IsPlaying = true;
        s.Game.PlayerNetID = 7;
        CharacterSystem me = new GameObject("Me").AddComponent<TCharacter>();
        me.NetID = 7;
        if (needs) me.gameObject.AddComponent<CharacterLiving>();
        // A person steps (and so finds out it is the player's) only with its animator.
        if (me is HumanCharacter) me.animator = me.gameObject.AddComponent<Animator>();
        // The inventory and map keys belong to the character's controls.
        me.gameObject.AddComponent<FPSController>();
        t.Step(2);
        Assert.Same(me, s.Players!.PlayingCharacter);
        return (s, hud, me);
    }

    /// <summary>
    /// The mouse lock follows the kind of panel, not merely whether one is open: the scoreboard
    /// leaves it locked, the pause menu frees it and hides the mobile controls.
    /// </summary>
    [Fact]
    public void Only_panels_that_need_the_pointer_unlock_the_mouse_during_play()
    {
        using var t = new GameTestWorld(0.05f);
        var (_, hud, _) = Playing(t);
        Assert.True(MouseLock.MouseLocked);
        Assert.Equal(CursorLockMode.Locked, t.World.Input.cursorLockState);
        Assert.True(hud.Canvas!.gameObject.activeSelf);

        hud.OpenPanelByName("Scoreboard");
        t.Step();
        Assert.True(MouseLock.MouseLocked);

        hud.OpenPanelByName("InGameMenu");
        t.Step();
        Assert.False(MouseLock.MouseLocked);
        Assert.False(hud.MobileController!.activeSelf);
        hud.ClosePanelByName("InGameMenu");
        t.Step();
        Assert.True(MouseLock.MouseLocked);
    }

    [Fact]
    public void Food_water_and_pills_show_their_levels_and_a_warning_says_when_a_need_runs_low()
    {
        using var t = new GameTestWorld(0.05f);
        var (_, hud, me) = Playing<HumanCharacter>(t, needs: true);
        var living = me.GetComponent<CharacterLiving>()!;
        var human = (HumanCharacter)me;
        human.NetworkPill = 30;
        living.NetworkHungry = 80;
        living.NetworkWater = 60;
        t.Step();
        // The bar names mislead: WaterBar shows the pills, and DrinkBar shows the water.
        Assert.Equal((30f, 100f), (hud.WaterBar!.Value, hud.WaterBar.ValueMax));
        Assert.Equal((80f, 100f), (hud.FoodBar!.Value, hud.FoodBar.ValueMax));
        Assert.Equal((60f, 100f), (hud.DrinkBar!.Value, hud.DrinkBar.ValueMax));
        Assert.False(hud.NeedsWarning!.gameObject.activeInHierarchy);

        // Only water is at zero; food at 80 is above the warning level, so the text names thirst
        // alone.
        living.NetworkWater = 0;
        t.Step();
        Assert.True(hud.NeedsWarning.gameObject.activeInHierarchy);
        Assert.Equal("Dehydrated: losing health! Drink something.", hud.NeedsWarning.text);
        living.NetworkWater = 100;
        t.Step();
        Assert.False(hud.NeedsWarning.gameObject.activeInHierarchy);
    }

    [Fact]
    public void The_alive_counter_follows_the_match_and_remakes_its_text_only_when_the_number_changes()
    {
        using var t = new GameTestWorld(0.05f);
        var (_, hud, _) = Playing(t);
        var match = new GameObject("Match");
        match.AddComponent<NetworkIdentity>();
        var gameplay = match.AddComponent<NetworkGameplayManager>();
        t.Step();
        // The count is set by hand here: the service's own counting stays off.
        gameplay.enabled = false;
        // Before the battle the corner counts down to the aircraft.
        Assert.Equal("Aircraft in 10 s", hud.AliveText!.text);
        // 21 frames are 1.05 seconds, enough to pass one whole second. The countdown goes on
        // although the gameplay component is disabled.
        t.Step(21);
        Assert.Equal("Aircraft in 9 s", hud.AliveText.text);

        gameplay.IsBattleStart = true;
        gameplay.PlayersAlive = 12;
        t.Step();
        string shown = hud.AliveText.text;
        Assert.Equal("12 Alive", shown);
        t.Step(3);
        // Same compares the string object, not its letters: equal text built anew each frame would
        // fail here.
        Assert.Same(shown, hud.AliveText.text);
        gameplay.PlayersAlive = 11;
        t.Step();
        Assert.Equal("11 Alive", hud.AliveText.text);
    }

    /// <summary>
    /// Playing without needs gives a plain CharacterSystem, so the health bar is the only one with
    /// something to show.
    /// </summary>
    [Fact]
    public void A_character_without_pills_or_needs_shows_no_bars_for_them()
    {
        using var t = new GameTestWorld(0.05f);
        var (_, hud, _) = Playing(t);
        Assert.True(hud.HPbar!.gameObject.activeInHierarchy);
        Assert.False(hud.WaterBar!.gameObject.activeSelf);
        Assert.False(hud.FoodBar!.gameObject.activeSelf);
        Assert.False(hud.DrinkBar!.gameObject.activeSelf);
        Assert.False(hud.NeedsWarning!.gameObject.activeSelf);
    }

    /// <summary>
    /// A need is low from a quarter of its maximum down, so 25 warns and 26 does not. At zero it
    /// costs health, and that message pushes out a mere low one: food 5 with water 0 speaks only of
    /// dehydration. Two needs in the same state share one sentence.
    /// </summary>
    [Theory]
    [InlineData(100, 100, "")]
    [InlineData(26, 26, "")]
    [InlineData(25, 100, "Hungry: eat soon.")]
    [InlineData(100, 25, "Thirsty: drink soon.")]
    [InlineData(10, 20, "Hungry and thirsty: eat and drink soon.")]
    [InlineData(0, 100, "Starving: losing health! Eat something.")]
    [InlineData(5, 0, "Dehydrated: losing health! Drink something.")]
    [InlineData(0, 0, "Starving and dehydrated: losing health!")]
    public void The_needs_warning_names_what_is_low_and_what_costs_health(int food, int water, string expected)
        => Assert.Equal(expected, PlayerHUDCanvas.NeedsWarningText(food, 100, water, 100));

    [Fact]
    public void Death_hides_the_displays_and_crosshairs_and_frees_the_mouse()
    {
        using var t = new GameTestWorld(0.05f);
        var (_, hud, me) = Playing(t);
        me.HP = 40;
        t.Step();
        Assert.Equal((40f, 100f), (hud.HPbar!.Value, hud.HPbar.ValueMax));
        // Set through NetworkHP, unlike the 40 above; reaching zero this way opens the death
        // screen within two frames.
        me.NetworkHP = 0;
        t.Step(2);
        Assert.False(hud.Canvas!.gameObject.activeSelf);
        Assert.False(hud.Crosshair!.activeSelf);
        Assert.True(hud.IsPanelOpened("Lose"));
        Assert.False(MouseLock.MouseLocked);
        // The dead player still reads the scoreboard; closing it brings the death screen back.
        UiDriver.Key(t, KeyCode.N);
        t.Step(2);
        Assert.True(hud.IsPanelOpened("Scoreboard"));
        UiDriver.Key(t, KeyCode.N);
        t.Step(2);
        Assert.True(hud.IsPanelOpened("Lose"));
    }

    /// <summary>
    /// Follows one crosshair through its states in order: plain, hit mark, scope, then the damage
    /// flash. Each part waits for the former display to end, or ends it, before going on.
    /// </summary>
    [Fact]
    public void The_held_items_crosshair_marks_a_hit_for_a_moment_gives_way_to_the_scope_and_the_edges_flash_when_hurt()
    {
        using var t = new GameTestWorld(0.05f);
        var (s, hud, me) = Playing(t);
        s.Game!.IsBattleStart = true;
        CharacterInventory inventory = me.gameObject.AddComponent<CharacterInventory>();
        var held = new GameObject("Held");
        held.transform.SetParent(me.transform, false);
        // The HUD's crosshair comes from the item in hand, so the held object needs both the
        // equipment component and a Crosshair.
        inventory.FPSEquipment = held.AddComponent<FPSItemEquipment>();
        Crosshair aim = CrosshairPictures.Attach(held);
        var target = new GameObject("Target");
        target.AddComponent<DamageManager>();
        var box = new GameObject("Box");
        box.transform.SetParent(target.transform, false);
        box.AddComponent<BoxCollider>();
        box.AddComponent<HitMark>();
        t.Step();
        // The order is crosshair, hit mark, scope, damage flash; at rest only the first shows.
        Assert.Equal((true, false, false, false), (hud.Crosshair!.activeSelf, hud.CrosshairHit!.activeSelf, hud.CrosshairScope!.activeSelf, hud.DamageFlash!.gameObject.activeSelf));

        // Somebody else's hit marks nothing; the player's own (its id is 7) does, for a fifth of a second.
        box.SendMessage("OnHit", new DamagePackage { Damage = 5, ID = 8 });
        t.Step();
        Assert.False(hud.CrosshairHit.activeSelf);
        box.SendMessage("OnHit", new DamagePackage { Damage = 5, ID = 7 });
        t.Step();
        Assert.True(hud.CrosshairHit.activeSelf);
        // One frame beyond HitDuration, so the mark's time has surely run out.
        t.StepUntil(t.World.Time.time + aim.HitDuration + 0.05f);
        Assert.False(hud.CrosshairHit.activeSelf);

        // Zooming swaps the crosshair for the scope picture; the two are not shown together.
        me.GetComponent<FPSController>()!.zooming = true;
        t.Step();
        Assert.Equal((false, true), (hud.Crosshair.activeSelf, hud.CrosshairScope.activeSelf));
        Assert.Same(CrosshairPictures.ScopeVignette(), hud.CrosshairScope.GetComponent<Image>()!.sprite);
        me.GetComponent<FPSController>()!.zooming = false;

        me.ApplyDamage(10, Vector3.UnitZ, 8, 0);
        t.Step();
        Assert.True(hud.DamageFlash.gameObject.activeSelf);
        // One frame after the hurt the flash is still strong; it has to be gone once FlashDuration
        // has passed.
        Assert.True(hud.DamageFlash.alpha > 0.7f);
        t.StepUntil(t.World.Time.time + PlayerHUDCanvas.FlashDuration);
        Assert.False(hud.DamageFlash.gameObject.activeSelf);
        // A heal is no hurt.
        me.HP = 95;
        t.Step();
        Assert.False(hud.DamageFlash.gameObject.activeSelf);
    }

    /// <summary>
    /// ShowInfo shows the label at once and restarts its time. One frame later, at 0.05 seconds, it
    /// is still there; after three more, at 0.2, it is gone. A caller that wants it to stay must
    /// therefore call again each frame.
    /// </summary>
    [Fact]
    public void The_information_label_stays_a_tenth_of_a_second_after_the_last_call()
    {
        using var t = new GameTestWorld(0.05f);
        var (_, hud, _) = Playing(t);
        hud.ShowInfo("Press F to open", Vector3.Zero);
        Assert.True(hud.Info!.gameObject.activeSelf);
        t.Step();
        Assert.True(hud.Info.gameObject.activeSelf);
        t.Step(3);
        Assert.False(hud.Info.gameObject.activeSelf);

        // Called every frame, it stays.
        for (int i = 0; i < 10; i++)
        {
            hud.ShowInfo("Press F to open", Vector3.Zero);
            t.Step();
        }
        Assert.True(hud.Info.gameObject.activeSelf);
        Assert.Equal("Press F to open", hud.Info.text);
    }

    [Fact]
    public void Without_a_camera_the_label_sits_at_the_canvas_centre_and_with_one_over_the_point()
    {
        using var t = new GameTestWorld(0.05f);
        PlayerHUDCanvas hud = HudCanvas.Build();
        t.Step();
        // The point is well off to the side, yet the label sits at zero: with no camera there is
        // nothing to project it with.
        hud.ShowInfo("Crate", new Vector3(5, 1, 20));
        Assert.Equal(Vector2.Zero, hud.Info!.rectTransform.anchoredPosition);

        // Needs the MainCamera tag. It stands at the origin looking along +Z, so a point with only
        // a Z lies in the middle of the view.
        var cam = new GameObject("Cam") { tag = "MainCamera" }.AddComponent<Camera>();
        t.Step();
        // Straight ahead is the centre; a point up and to the right lands up and to the right.
        Assert.Equal(Vector2.Zero, hud.GetWorldSpaceUIposition(new Vector3(0, 0, 10)));
        Vector2 p = hud.GetWorldSpaceUIposition(new Vector3(2, 1, 10));
        Assert.True(p.X > 0 && p.Y > 0, $"{p}");
        Vector3 screen = cam.WorldToScreenPoint(new Vector3(2, 1, 10));
        // Screen points count from a corner, label positions from the canvas centre; 640 and 360
        // are the centre in pixels.
        Assert.Equal(screen.X - 640f, p.X, 2);
        Assert.Equal(screen.Y - 360f, p.Y, 2);
    }

    [Fact]
    public void Escape_toggles_the_pause_menu_and_n_the_scoreboard_only_while_playing()
    {
        using var t = new GameTestWorld(0.05f);
        var (s, hud, _) = Playing(t);
        UiDriver.Key(t, KeyCode.Escape);
        Assert.True(hud.IsPanelOpened("InGameMenu"));
        UiDriver.Key(t, KeyCode.Escape);
        Assert.False(hud.IsPanelOpened("InGameMenu"));
        UiDriver.Key(t, KeyCode.N);
        Assert.True(hud.IsPanelOpened("Scoreboard"));
        // The scoreboard is still open here: Tab and then M go straight from one panel to the next
        // without closing it first.
        UiDriver.Key(t, KeyCode.Tab);
        Assert.True(hud.IsPanelOpened("Inventory"));
        UiDriver.Key(t, KeyCode.M);
        Assert.True(hud.IsPanelOpened("Map"));
        // The panel is the level's map, large.
        Assert.True(UiDriver.Find(hud.transform, "LargeMap").GetComponent<Minimap>()!.isActiveAndEnabled);

        s.Game!.IsPlaying = false;
        // Closed first, so that Escape has no open panel left to act on and the check shows only
        // that it opens none.
        hud.CloseAllPanels();
        UiDriver.Key(t, KeyCode.Escape);
        Assert.False(hud.IsPanelOpened("InGameMenu"));
    }

    [Fact]
    public void The_pause_menu_resumes_with_a_click_and_its_disconnect_leaves_the_match()
    {
        using var t = new GameTestWorld(0.05f);
        var (_, hud, _) = Playing(t);
        UiDriver.Key(t, KeyCode.Escape);
        Assert.False(MouseLock.MouseLocked);
        UiDriver.Click(t, UiDriver.Find(hud.transform, "Resume"));
        Assert.False(hud.IsPanelOpened("InGameMenu"));
        Assert.True(MouseLock.MouseLocked);

        // Resume closed the menu, so it is opened again to reach Disconnect. The two steps after
        // the click give the change to the menu scene time to happen.
        UiDriver.Key(t, KeyCode.Escape);
        UiDriver.Click(t, UiDriver.Find(hud.transform, "Disconnect"));
        t.Step(2);
        Assert.Equal(TestScenes.Menu, SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// Panels are opened by these strings, so a renamed page breaks its callers without a compile
    /// error. Both lists are sorted, so page order is free, but a missing, extra or doubled page
    /// fails. Every page starts closed, and building the HUD also makes it the one Varnix.Hud
    /// returns.
    /// </summary>
    [Fact]
    public void Every_in_match_panel_exists_by_name()
    {
        using var t = new GameTestWorld();
        PlayerHUDCanvas hud = HudCanvas.Build();
        string[] names = ["InGameMenu", "Scoreboard", "Inventory", "Map", "InventoryTrade", "InventoryStock", "Lose", "Win"];
        Assert.Equal(names.Order(), hud.Pages.Select(p => p.name).Order());
        Assert.All(hud.Pages, p => Assert.False(p.gameObject.activeSelf));
        Assert.Same(hud, Varnix.Hud);
    }
}
