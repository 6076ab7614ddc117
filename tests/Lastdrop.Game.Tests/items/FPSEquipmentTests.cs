/*
 * Plays one armed character in a local world and tests what it holds in the first-person view.
 * ArmedRig builds the character, Give adds an item to its inventory and Hold puts that entry into
 * the hands and returns the equipment. The tests then press and release triggers through rig.Fps
 * or call the equipment directly, step the world, and read ammunition, item counts and character
 * values. A gun's loaded cartridges live in its inventory entry's tag, so several tests pass a tag
 * to choose how full the gun starts.
 */
namespace Lastdrop.Game.Tests.Items;

/// <summary>What is held in the first-person view, on the game's own items: guns, grenades, consumables and placeables.</summary>
public class FPSEquipmentTests
{
    /// <summary>
    /// A static constructor runs once, before the first test of this class, so the game content is
    /// registered before a world is made.
    /// </summary>
    static FPSEquipmentTests() => GameContent.Register();

    [Theory]
    [InlineData(true, 12)]
    [InlineData(false, 1)]
    public void Holding_the_trigger_fires_at_the_fire_rate_or_once_per_press(bool holdFire, int most)
    {
        using var t = new GameTestWorld(ArmedRig.Dt);
        ArmedRig rig = ArmedRig.Make(t);
        FPSWeaponEquipment gun = rig.Hold<FPSWeaponEquipment>(t, rig.Give(ItemTable.Rifle));
        (gun.HoldFire, gun.FireRate, gun.Ammo, gun.AmmoMax) = (holdFire, 0.09f, 100, 100);
        var shotTimes = new List<float>();
        int before = gun.ShotsFired;
        float start = t.World.Time.time;
        while (t.World.Time.time < start + 1f)
        {
            // The trigger is reported as held in each frame without a release, so a gun with
            // HoldFire off must tell a held trigger from a new press.
            rig.Fps.Trigger1(true);
            // A shot is noticed when the counter has moved past the shots already listed, and it
            // is stamped with the current frame's time.
            if (gun.ShotsFired != before + shotTimes.Count) shotTimes.Add(t.World.Time.time);
            t.Step();
        }
        // One second holds 11 full gaps of 0.09 s, so with the shot at the start 12 is the upper
        // limit. Gaps are rounded up to whole frames, which is why 10 is accepted too.
        Assert.InRange(shotTimes.Count, holdFire ? 10 : 1, most);
        Assert.All(shotTimes.Zip(shotTimes.Skip(1)), p => Assert.True(p.Second - p.First > 0.09f));
        Assert.Equal(100 - shotTimes.Count, gun.Ammo);

        // A new press fires again at once.
        rig.Fps.Trigger1(false);
        // The ten frames outlast the fire-rate gap, so the press alone decides whether the gun
        // fires.
        t.Step(10);
        int now = gun.ShotsFired;
        rig.Fps.Trigger1(true);
        Assert.Equal(now + 1, gun.ShotsFired);
    }

    [Fact]
    public void Reloading_loads_step_by_step_from_the_ammunition_carried_and_takes_visible_time()
    {
        using var t = new GameTestWorld(ArmedRig.Dt);
        ArmedRig rig = ArmedRig.Make(t);
        // A tag of 0 gives an empty gun, and with no ammunition carried it can't begin to reload
        // yet.
        FPSWeaponEquipment gun = rig.Hold<FPSWeaponEquipment>(t, rig.Give(ItemTable.Rifle, tag: 0));
        // ClipSize is the amount loaded in one step, not the capacity: the gun goes on past 5.
        gun.ClipSize = 5;
        Transform model = gun.transform;
        Vector3 rest = model.localPosition;
        Assert.False(gun.reloading);
        // Empty: the gun starts reloading by itself once there is something to load.
        rig.Give(ItemTable.RifleAmmo, 12);
        var loaded = new List<int>();
        float startedAt = t.World.Time.time;
        // Four reload times leave room for the three steps that 12 cartridges need.
        while (t.World.Time.time < startedAt + gun.ReloadTime * 4)
        {
            t.Step();
            // Records the count only when it changes, so the list shows the steps and not the
            // frames.
            if (loaded.Count == 0 || loaded[^1] != gun.Ammo) loaded.Add(gun.Ammo);
            // Looks only inside the first step, leaving out its beginning and end, where the model
            // is moving down or back up.
            if (t.World.Time.time > startedAt + 0.5f && t.World.Time.time < startedAt + gun.ReloadTime * 0.9f)
                Assert.True(model.localPosition.Y < rest.Y - 0.04f, "the model dips while it reloads");
        }
        // Two full steps of 5 and a last one of the 2 that remain; reloading then ends because
        // nothing is carried.
        Assert.Equal([0, 5, 10, 12], loaded);
        Assert.Equal(0, rig.Count(ItemTable.RifleAmmo));
        Assert.False(gun.reloading);
        // Loaded over carried: 12 in the gun, none in the inventory.
        Assert.Equal("12/0", gun.Info);
        Assert.Equal(rest, model.localPosition);

        // Nothing left to load: R does nothing and an empty magazine only clicks.
        gun.Reload();
        Assert.False(gun.reloading);
        // Emptied by hand while no ammunition is carried, so the gun can't reload by itself before
        // the trigger is pulled.
        gun.Ammo = 0;
        t.Step(3);
        int shots = gun.ShotsFired;
        rig.Fps.Trigger1(true);
        Assert.Equal(shots, gun.ShotsFired);
        Assert.True(gun.AudioBool, "the dry click plays");
    }

    [Fact]
    public void The_shotgun_takes_one_shell_per_step_and_a_shorter_step_than_a_magazine()
    {
        using var t = new GameTestWorld(ArmedRig.Dt);
        ArmedRig rig = ArmedRig.Make(t);
        rig.Give(ItemTable.ShotgunShells, 10);
        // Starts with 4 loaded and 10 carried.
        FPSWeaponEquipment shotgun = rig.Hold<FPSWeaponEquipment>(t, rig.Give(ItemTable.Shotgun, tag: 4));
        var rifle = (FPSWeaponEquipment)Varnix.itemManager!.GetFPSitem(ItemTable.Rifle)!;
        Assert.True(shotgun.ReloadTime < rifle.ReloadTime);
        rig.Fps.Reload();
        // The extra 0.05 s places the check just after the first step. That margin carries over,
        // so the next wait needs none of its own.
        t.StepUntil(t.World.Time.time + shotgun.ReloadTime + 0.05f);
        Assert.Equal((5, 9), (shotgun.Ammo, rig.Count(ItemTable.ShotgunShells)));
        t.StepUntil(t.World.Time.time + shotgun.ReloadTime);
        // Reloading ends at 6 although 8 shells are left, so here a full gun stops it and not a
        // lack of shells.
        Assert.Equal((6, 8, false), (shotgun.Ammo, rig.Count(ItemTable.ShotgunShells), shotgun.reloading));
    }

    [Fact]
    public void Infinite_ammunition_never_falls_and_reads_Infinity_while_a_counted_gun_reads_loaded_over_carried()
    {
        using var t = new GameTestWorld(ArmedRig.Dt);
        ArmedRig rig = ArmedRig.Make(t);
        rig.Give(ItemTable.PistolAmmo, 90);
        FPSWeaponEquipment pistol = rig.Hold<FPSWeaponEquipment>(t, rig.Give(ItemTable.Pistol, tag: 12));
        Assert.Equal("12/90", pistol.Info);
        // Set after the first reading, so the same pistol shows both forms of the text.
        pistol.InfinityAmmo = true;
        for (int i = 0; i < 5; i++)
        {
            rig.Fps.Trigger1(true);
            t.Step();
            rig.Fps.Trigger1(false);
            // The pause after each release lets the fire rate pass, so each of the five presses
            // counts as a shot.
            t.Step(10);
        }
        Assert.Equal(5, pistol.ShotsFired);
        Assert.Equal((12, 90, "Infinity"), (pistol.Ammo, rig.Count(ItemTable.PistolAmmo), pistol.Info));
    }

    [Fact]
    public void A_gun_keeps_its_loaded_cartridges_through_its_entry_when_holstered_and_in_the_inventory_text()
    {
        using var t = new GameTestWorld(ArmedRig.Dt);
        ArmedRig rig = ArmedRig.Make(t);
        ItemCollector pistolEntry = rig.Give(ItemTable.Pistol, tag: 12);
        ItemCollector food = rig.Give(ItemTable.CannedFood, 2);
        FPSWeaponEquipment pistol = rig.Hold<FPSWeaponEquipment>(t, pistolEntry);
        for (int i = 0; i < 5; i++)
        {
            rig.Fps.Trigger1(true);
            t.Step();
            rig.Fps.Trigger1(false);
            t.Step(10);
        }
        Assert.Equal(7, pistol.Ammo);
        // The entry follows the gun while it is still in the hands: 12 less five shots is 7 before
        // anything is holstered.
        Assert.Equal(7, pistolEntry.NumTag);
        // What a drop or a save carries is the entry's text.
        string text = rig.Inventory.GetItemDataText();
        // Taking the food into the hands puts the pistol away, which must not reset the entry's
        // tag.
        rig.Hold<FPSItemUsing>(t, food);
        rig.Inventory.RemoveAllItem();
        // The inventory is rebuilt from text alone, so the seven cartridges can only come from
        // what the text holds.
        rig.Inventory.AddItemFromText(text);
        FPSWeaponEquipment again = rig.Hold<FPSWeaponEquipment>(t, rig.Inventory.GetItemCollectorByItemIndex(ItemTable.Pistol)!);
        // Seven loaded and no pistol ammunition in the inventory.
        Assert.Equal("7/0", again.Info);
    }

    [Fact]
    public void Throwing_and_using_spend_one_each_and_refuse_silently_without_one()
    {
        using var t = new GameTestWorld(ArmedRig.Dt);
        var errors = new List<string>();
        // Matches "Error" as well as "error"; the list must still be empty at the end, which is
        // what refusing silently means here.
        t.World.Log.LineWritten += (_, line) => { if (line.Contains("rror")) errors.Add(line); };
        ArmedRig rig = ArmedRig.Make(t);
        ItemCollector rifle = rig.Give(ItemTable.Rifle);
        // The rifle is held first so there is something for the hands to return to when a
        // consumable runs out.
        rig.Hold<FPSWeaponEquipment>(t, rifle);

        ItemCollector grenades = rig.Give(ItemTable.Grenade, 2);
        var grenade = rig.Hold<FPSItemThrow>(t, grenades);
        rig.Fps.Trigger1(true);
        t.Step();
        // Held: one throw per press.
        rig.Fps.Trigger1(true);
        t.Step(10);
        Assert.Equal(1, rig.Count(ItemTable.Grenade));
        rig.Fps.Trigger1(false);
        // The second trigger also throws, as throw type 1, and spends the last grenade.
        rig.Fps.Trigger2(true);
        Assert.Equal((1, 0), (grenade.throwType, rig.Count(ItemTable.Grenade)));
        t.Step(2);
        // The last one gone leaves nothing of it in the hands.
        Assert.False(rig.Inventory.FPSEquipment is FPSItemThrow);

        CharacterLiving living = rig.Me.GetComponent<CharacterLiving>()!;
        living.Hungry = 20;
        ItemCollector food = rig.Give(ItemTable.CannedFood, 1);
        // Takes the rifle again before the food, which makes it the item held just before eating.
        rig.Hold<FPSWeaponEquipment>(t, rifle);
        var eat = rig.Hold<FPSItemUsing>(t, food);
        rig.Fps.Trigger1(true);
        t.Step(3);
        // One can raises the value by 40, from 20 to 60.
        Assert.Equal(60, living.Hungry);
        Assert.Equal(0, rig.Count(ItemTable.CannedFood));
        // The hands go back to the rifle.
        Assert.IsType<FPSWeaponEquipment>(rig.Inventory.FPSEquipment);

        // An equipment whose item is gone does nothing.
        eat = rig.Hold<FPSItemUsing>(t, rig.Give(ItemTable.CannedFood, 1));
        // The item is removed behind the equipment's back, so eat still exists when it is
        // triggered but has nothing to spend.
        rig.Inventory.RemoveItem(ArmedRig.Item(ItemTable.CannedFood), 1);
        eat.Trigger();
        t.Step(2);
        // Still 60, so the refused use had no effect on the character.
        Assert.Equal(60, living.Hungry);
        Assert.Empty(errors);
    }

    [Fact]
    public void Pills_and_water_apply_their_effects()
    {
        using var t = new GameTestWorld(ArmedRig.Dt);
        ArmedRig rig = ArmedRig.Make(t);
        CharacterLiving living = rig.Me.GetComponent<CharacterLiving>()!;
        rig.Me.HP = 50;
        rig.Hold<FPSItemUsing>(t, rig.Give(ItemTable.Pills, 1)).Trigger();
        t.Step(3);
        FPSItemUsing water = rig.Hold<FPSItemUsing>(t, rig.Give(ItemTable.WaterBottle, 1));
        // Set right before use, after the steps spent on the pills, so that little else can change
        // the value.
        living.Water = 10;
        water.Trigger();
        t.Step(3);
        // Pills add 20 to the 50 health, and the bottle adds 45 to the 10 water.
        Assert.Equal(70, rig.Me.HP);
        Assert.Equal(55, living.Water);
    }

    [Fact]
    public void Placing_shows_the_preview_and_spends_one_only_on_a_surface_whose_placing_area_takes_its_keys()
    {
        using var t = new GameTestWorld(ArmedRig.Dt);
        ArmedRig rig = ArmedRig.Make(t);
        rig.Give(ItemTable.WoodenWall, 2);
        var wall = rig.Hold<FPSItemPlacing>(t, rig.Inventory.GetItemCollectorByItemIndex(ItemTable.WoodenWall)!);
        // Look down at the floor in front.
        rig.Fps.PlayerView!.FPSCamera!.transform.localRotation = Quaternion.Euler(50, 0, 0);
        t.Step(2);
        // A pitch of 50 degrees gives a downward part of about -0.77, well below the limit; it
        // confirms that the pointer follows the camera.
        Assert.True(rig.Inventory.Pointer!.forward.Y < -0.5f, $"pointer looks along {rig.Inventory.Pointer.forward}");
        // The floor has no PlacingArea yet, so the preview stays hidden and a press and release
        // spend nothing.
        Assert.False(wall.preplacingObject!.activeSelf);
        wall.Trigger();
        wall.OnTriggerRelease();
        t.Step(10);
        Assert.Equal(2, rig.Count(ItemTable.WoodenWall));

        PlacingArea area = rig.Floor.AddComponent<PlacingArea>();
        // An area is present now, but it shares no key with the wall, so the count must stay at 2.
        area.KeyPair = ["roof"];
        t.Step(2);
        wall.Trigger();
        wall.OnTriggerRelease();
        t.Step(10);
        Assert.Equal(2, rig.Count(ItemTable.WoodenWall));

        area.KeyPair = [""];
        t.Step(2);
        // With a shared key the preview appears before any trigger is pulled.
        Assert.True(wall.preplacingObject.activeSelf);
        Vector3 shown = wall.preplacingObject.transform.position;
        // The preview rests on the floor at height 0 and a short way in front of the player, where
        // the view meets the ground.
        Assert.InRange(shown.Y, -0.01f, 0.01f);
        Assert.InRange(shown.Z, 0.5f, 3f);
        wall.Trigger();
        wall.OnTriggerRelease();
        t.Step(10);
        Assert.Equal(1, rig.Count(ItemTable.WoodenWall));
    }

    /// <summary>
    /// One shared entry is enough, so wall and box fit an area that takes box. The comparison is
    /// case-sensitive, so wall does not fit Wall, and an empty key list shares nothing and is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new[] { "" }, false)]
    [InlineData(new[] { "" }, new[] { "" }, true)]
    [InlineData(new[] { "wall", "box" }, new[] { "box" }, true)]
    [InlineData(new[] { "wall" }, new[] { "Wall" }, false)]
    [InlineData(new[] { "", "wall" }, new[] { "wall" }, true)]
    [InlineData(new[] { "" }, new[] { "wall" }, false)]
    public void A_placing_area_takes_keys_that_share_an_entry(string[] keys, string[] area, bool accepted)
    {
        using var t = new GameTestWorld(ArmedRig.Dt);
        PlacingArea a = new GameObject("Area").AddComponent<PlacingArea>();
        a.KeyPair = [.. area];
        Assert.Equal(accepted, a.KeyPairChecker(keys));
    }

    [Fact]
    public void F_on_a_gun_and_its_ammunition_in_view_picks_them_up_and_the_ammunition_text_follows_the_gun_in_hand()
    {
        using var t = new GameTestWorld(ArmedRig.Dt);
        ArmedRig rig = ArmedRig.Make(t);
        var label = new GameObject("Ammo").AddComponent<Text>();
        rig.Setup.Hud!.AmmoText = label;
        rig.Setup.Hud.Canvas = new GameObject("Displays").AddComponent<RectTransform>();
        Transform eye = rig.Inventory.Pointer!;
        foreach (int kind in new[] { ItemTable.Rifle, ItemTable.RifleAmmo })
        {
            // Placed 1.5 units along the view and slightly below its centre, within reach of the
            // interaction.
            ItemData lying = EngineObject.Instantiate(ArmedRig.Item(kind), eye.position + eye.forward * 1.5f - new Vector3(0, 0.1f, 0), Quaternion.identity);
            t.Step(2);
            rig.Fps.Interactive();
            t.Step(3);
            // The variable still refers to the object; the comparison with null is true because
            // the engine treats a destroyed object as null.
            Assert.True(lying == null, ArmedRig.Item(kind).ItemName + " was taken");
        }
        Assert.Equal((1, 30), (rig.Count(ItemTable.Rifle), rig.Count(ItemTable.RifleAmmo)));

        // The rifle is in the inventory but not in the hands, so there is no ammunition to show.
        Assert.False(label.gameObject.activeSelf);
        Assert.True(rig.Inventory.TakeHoldableIntoHand(0));
        t.Step(3);
        Assert.True(label.gameObject.activeSelf);
        // The rifle comes with 30 loaded, and the 30 picked up separately are carried.
        Assert.Equal("30/30", label.text);
    }

    [Fact]
    public void In_first_person_the_gun_in_the_bodys_own_hand_stays_out_of_the_view_and_shows_again_in_third_person()
    {
        using var t = new GameTestWorld(ArmedRig.Dt);
        ArmedRig rig = ArmedRig.Make(t);
        rig.Hold<FPSWeaponEquipment>(t, rig.Give(ItemTable.Rifle));
        // Keeps the object itself, because the view change below replaces the equipment and this
        // reference would then point to the old gun.
        GameObject held = rig.Inventory.TDEquipment!.gameObject;
        // Firing raises the body's arm in front of the eyes.
        rig.Fps.Trigger1(true);
        t.Step(5);
        // Checks the whole hierarchy, so it does not matter whether the gun or a parent of it was
        // switched off.
        Assert.False(held.activeInHierarchy);
        rig.Fps.SwithView();
        t.Step(2);
        // Changing the view takes the gun into the hand anew.
        Assert.True(rig.Inventory.TDEquipment!.gameObject.activeInHierarchy);
    }
}
