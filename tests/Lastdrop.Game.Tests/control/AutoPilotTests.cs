/*
 * Runs the autopilot on a rigged player and checks its behaviour from outside: where it goes, whom
 * it picks as a foe, when it fires and what it picks up. Fly or the test itself locks the mouse,
 * adds the pilot and sets its bounds, and the world is then stepped in simulated time. Trigger
 * calls are read from the rig's log, which also stands in for an item in the hands until a test
 * sets its holding to false. Tests that wait for an event use RunFor, which stops as soon as it
 * has happened.
 */
namespace Lastdrop.Game.Tests.Control;

public class AutoPilotTests
{
    static AutoPilotTests() => GameContent.Register();

    [Fact]
    public void The_autopilot_walks_looks_jumps_and_changes_stance_without_leaving_its_bounds()
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        PlayRig p = PlayRig.Make(t);
        MouseLock.MouseLocked = true;
        var pilot = p.Me.gameObject.AddComponent<AutoPilot>();
        pilot.SetBounds(new Vector2(-8, -6), new Vector2(8, 10));
        // Cells of 4 m by 4 m that the character has been in. Floor keeps the cells on both sides
        // of zero apart: x = -1 falls in cell -1 and x = 1 in cell 0, where a plain cast would put
        // both in 0.
        var visited = new HashSet<(int, int)>();
        var stances = new HashSet<int>();
        bool jumped = false;
        float yawMin = float.MaxValue, yawMax = float.MinValue, pitchMin = float.MaxValue, pitchMax = float.MinValue;
        // Two minutes of simulated time, long enough for rarer actions such as jumps and stance
        // changes to come up.
        for (int i = 0; i < (int)(120f / PlayRig.Dt); i++)
        {
            t.Step();
            Vector3 at = p.Me.transform.position;
            // Checked after every step, with half a metre beyond the bounds allowed for the turn
            // at the edge.
            Assert.InRange(at.X, -8.5f, 8.5f);
            Assert.InRange(at.Z, -6.5f, 10.5f);
            visited.Add(((int)MathF.Floor(at.X / 4), (int)MathF.Floor(at.Z / 4)));
            stances.Add(p.Me.MovementIndex);
            // A jump lasts only some of the steps, so it is remembered once seen.
            jumped |= p.Motor.IsJumping();
            yawMin = MathF.Min(yawMin, p.Fps.rotationX);
            yawMax = MathF.Max(yawMax, p.Fps.rotationX);
            pitchMin = MathF.Min(pitchMin, p.Fps.rotationY);
            pitchMax = MathF.Max(pitchMax, p.Fps.rotationY);
        }
        // It roams the area rather than pacing one spot, and does everything a player does.
        Assert.True(visited.Count >= 6, $"visited {visited.Count} cells");
        Assert.Equal([0, 1, 2], stances.Order());
        Assert.True(jumped);
        Assert.True(yawMax - yawMin > 90f && pitchMax - pitchMin > 10f, $"yaw {yawMin}..{yawMax}, pitch {pitchMin}..{pitchMax}");
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void A_character_put_outside_its_bounds_walks_back_in()
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        PlayRig p = PlayRig.Make(t);
        MouseLock.MouseLocked = true;
        // Moved before the pilot is added, so it starts 25 m beyond the nearest edge of its
        // bounds.
        p.Me.transform.position = new Vector3(30, 0, 0);
        p.Me.gameObject.AddComponent<AutoPilot>().SetBounds(new Vector2(-5, -5), new Vector2(5, 5));
        for (int i = 0; i < (int)(40f / PlayRig.Dt); i++) t.Step();
        Vector3 at = p.Me.transform.position;
        // Only the final position counts, and here without any slack at the edge.
        Assert.InRange(at.X, -5f, 5f);
        Assert.InRange(at.Z, -5f, 5f);
    }

    /// <summary>Another person standing at <paramref name="at"/>.</summary>
    static CharacterSystem Other(GameTestWorld t, Vector3 at, int netID)
    {
        // The template is looked up in the world, so the callers make the rig first and the others
        // after it.
        GameObject go = EngineObject.Instantiate(t.World.FindTemplate("CharacterScout")!, at, Quaternion.identity);
        CharacterSystem c = go.GetComponent<CharacterSystem>()!;
        // The tests give each person its own number, so no two in one world share an identity.
        c.NetID = netID;
        return c;
    }

    /// <summary>
    /// The box is centred on the given point, so a wall 3 m high stands on the ground at about y =
    /// 1.5.
    /// </summary>
    static BoxCollider Wall(Vector3 at, Vector3 size)
    {
        var wall = new GameObject("Wall").AddComponent<BoxCollider>();
        wall.transform.position = at;
        wall.size = size;
        return wall;
    }

    /// <summary>
    /// Adds the pilot with bounds of 40 m each way, wide enough to take in the people, items and
    /// house that the calling tests place. Anything a test wants in the world from the start has to
    /// be made before this call or before the next step.
    /// </summary>
    static AutoPilot Fly(PlayRig p)
    {
        MouseLock.MouseLocked = true;
        var pilot = p.Me.gameObject.AddComponent<AutoPilot>();
        pilot.SetBounds(new Vector2(-40, -40), new Vector2(40, 40));
        return pilot;
    }

    [Fact]
    public void It_chooses_the_nearest_character_it_can_see_in_front_and_in_range()
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        PlayRig p = PlayRig.Make(t);
        // By distance from the origin the five are: open 12.4 m, hidden 6 m, behind 3 m at its
        // back, dead 4.5 m and far 28.6 m. Apart from open, each breaks one of the rules at a
        // fight range of 25.
        CharacterSystem open = Other(t, new Vector3(3, 0, 12), 20);
        CharacterSystem hidden = Other(t, new Vector3(0, 0, 6), 21);
        CharacterSystem behind = Other(t, new Vector3(0, 0, -3), 22);
        CharacterSystem dead = Other(t, new Vector3(-2, 0, 4), 23);
        CharacterSystem far = Other(t, new Vector3(-6, 0, 28), 24);
        // Stands at z = 4.5, between the pilot and the hidden one at z = 6. It is only 2 m wide,
        // so the line to the open one at x = 3 passes it.
        BoxCollider wall = Wall(new Vector3(0, 1, 4.5f), new Vector3(2, 3, 0.3f));
        AutoPilot pilot = Fly(p);
        pilot.fightRange = 25f;
        t.Step(2);
        // Cleared after two steps, so that the characters have started by then and their start
        // cannot undo it.
        dead.IsAlive = false;
        Assert.Same(open, pilot.ChooseFoe(pilot.fightRange));
        // The wall gone, the nearer one is seen; dead, it is passed over.
        EngineObject.Destroy(wall.gameObject);
        // A destroyed object goes only when the frame is done, so the wall would still block the
        // view without this step.
        t.Step();
        Assert.Same(hidden, pilot.ChooseFoe(pilot.fightRange));
        hidden.IsAlive = false;
        Assert.Same(open, pilot.ChooseFoe(pilot.fightRange));
        open.IsAlive = false;
        // Out of range, or behind its back: nobody.
        Assert.Null(pilot.ChooseFoe(pilot.fightRange));
        // At 28.6 m this one was passed over just before with a range of 25; the wider range alone
        // brings it in.
        Assert.Same(far, pilot.ChooseFoe(40f));
        far.IsAlive = false;
        Assert.Null(pilot.ChooseFoe(40f));
        // Seen once it is in front.
        behind.transform.position = new Vector3(0, 0, 3);
        Assert.Same(behind, pilot.ChooseFoe(40f));
    }

    [Fact]
    public void It_turns_on_a_character_it_sees_fires_in_bursts_and_walks_on_once_it_is_dead()
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        PlayRig p = PlayRig.Make(t);
        // About 12.8 m away and 39 degrees to the right, so the pilot can see it but has to turn
        // before it can hit.
        CharacterSystem foe = Other(t, new Vector3(8, 0, 10), 20);
        AutoPilot pilot = Fly(p);
        Vector3 start = p.Me.transform.position;
        for (int i = 0; i < (int)(3f / PlayRig.Dt); i++) t.Step();

        Assert.Same(foe, pilot.foe);
        // Aimed at the body through the look input: yaw toward it, pitch level with its middle.
        Transform pointer = p.Me.GetComponent<PlayerView>()!.FPSCamera!.RayPointer!;
        // Measured from the ray pointer, not from the feet, because the shot follows that line.
        // The target is the body at the pilot's own aiming height.
        Vector3 to = foe.transform.position + new Vector3(0, pilot.bodyHeight, 0) - pointer.position;
        Assert.InRange(Vector3.Angle(pointer.forward, to), 0f, 3f);
        // Bursts: several presses, each followed by releases.
        List<string> calls = p.Log.calls;
        // Counts the starts of presses, not the calls: Trigger, Trigger, Release, Trigger makes
        // two.
        int presses = calls.Where((c, i) => c == "Trigger" && (i == 0 || calls[i - 1] != "Trigger")).Count();
        Assert.InRange(presses, 2, 10);
        Assert.Contains("Release", calls);
        // It stood its ground to shoot.
        Assert.InRange(Vector3.Distance(start, p.Me.transform.position), 0f, 1.5f);

        foe.IsAlive = false;
        // Gives the pilot a second to notice the death and let go. The log is cleared only then,
        // so shots at the living foe do not count against it.
        for (int i = 0; i < (int)(1f / PlayRig.Dt); i++) t.Step();
        calls.Clear();
        for (int i = 0; i < (int)(6f / PlayRig.Dt); i++) t.Step();
        Assert.Null(pilot.foe);
        Assert.DoesNotContain("Trigger", calls);
        Assert.True(Vector3.Distance(start, p.Me.transform.position) > 2f, "it did not walk on");
    }

    [Fact]
    public void Armed_it_turns_to_a_step_heard_behind_it_and_takes_on_who_made_it()
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        PlayRig p = PlayRig.Make(t);
        // Behind the pilot's back, so sight alone must not find it.
        CharacterSystem foe = Other(t, new Vector3(2, 0, -8), 20);
        AutoPilot pilot = Fly(p);
        t.Step(5);
        // Walking away from it.
        (pilot.target, pilot.hasTarget) = (p.Me.transform.position + new Vector3(0, 0, 30), true);
        // Lets it walk away for 25 steps and confirms that it has no foe yet, so what happens next
        // can be put down to the sound.
        t.Step(25);
        Assert.Null(pilot.foe);

        // The cue carries the place and the object that made the sound. The foe itself does not
        // move, so nothing else gives it away.
        SoundCues.Report(t.World, foe.transform.position, SoundCueKind.Step, foe.gameObject);
        Assert.True(RunFor(t, 2f, () => pilot.foe == foe), $"it did not turn to the step (yaw {p.Yaw})");
    }

    [Fact]
    public void It_walks_up_to_an_item_it_sees_close_by_and_takes_it_with_the_use_key()
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        PlayRig p = PlayRig.Make(t);
        // With this off, the log no longer passes for something in the hands.
        p.Log.holding = false;
        var item = new GameObject("Loot");
        item.transform.position = new Vector3(-2, 0.25f, 5);
        item.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        item.AddComponent<ItemData>().ItemName = "Loot";
        AutoPilot pilot = Fly(p);
        t.Step();
        // An engine object compares equal to null once it has been destroyed, so this waits for
        // the pickup to be taken out of the world.
        Assert.True(RunFor(t, 6f, () => item == null), "the item is still there");
        // The item must have been taken from close by, within 3 m of where it lay.
        Assert.InRange(Vector3.Distance(p.Me.transform.position, new Vector3(-2, 0, 5)), 0f, 3f);
    }

    [Fact]
    public void It_goes_round_by_the_door_for_a_gun_inside_a_house()
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        PlayRig p = PlayRig.Make(t, items: true);
        p.Log.holding = false;
        // The gun needs a bag to go into, and the rig may or may not have given the character one.
        if (p.Me.GetComponent<CharacterInventory>() == null) p.Me.gameObject.AddComponent<CharacterInventory>();
        // The door faces away from the pilot: the straight line to the gun meets the back wall.
        House.Build(null, "House", new Vector3(0, 0, 10), 180, new Vector3(6, 3, 6), Palette.Plaster, Palette.Roof);
        // The house reaches from z = 7 to 13, so the gun lies 1.5 m behind the wall nearest the
        // pilot, while the door is on the far side.
        ItemData gun = EngineObject.Instantiate(Varnix.itemManager!.ItemsList[Items.ItemKit.Rifle], new Vector3(1, 0.3f, 8.5f), Quaternion.identity);
        Fly(p);
        // Bumping about the walls at random takes well over a minute.
        Assert.True(RunFor(t, 25f, () => gun == null), $"the gun is still there; the pilot stands at {p.Me.transform.position}");
    }

    [Fact]
    public void A_gun_in_the_bag_goes_into_the_hands()
    {
        using var t = new GameTestWorld(PlayRig.Dt);
        PlayRig p = PlayRig.Make(t, items: true);
        p.Log.holding = false;
        // The rig's log may stand in for the hands; the bag is the character's own.
        CharacterInventory bag = p.Me.GetComponent<CharacterInventory>() ?? p.Me.gameObject.AddComponent<CharacterInventory>();
        ItemManager db = Varnix.itemManager!;
        // The apple goes in first, so simply taking the first thing in the bag would not bring out
        // the gun.
        bag.AddItemByItemData(db.ItemsList[Items.ItemKit.Apple], 1, -1, -1);
        ItemCollector rifle = bag.AddItemByItemData(db.ItemsList[Items.ItemKit.Rifle], 1, -1, -1)!;
        Fly(p);
        Assert.True(RunFor(t, 2f, () => bag.FPSEquipment is FPSWeaponEquipment), "no gun in the hands");
        // The hands must be tied to the very entry that was added, so that the gun used is the one
        // in the bag.
        Assert.Same(rifle, bag.collectorAttachedTemp);
    }

    /// <summary>
    /// Steps until the condition holds or the time is up, and tells which it was. It asks before
    /// each step and once more at the end, so a condition already met costs no step and one met by
    /// the last step still counts.
    /// </summary>
    static bool RunFor(GameTestWorld t, float seconds, Func<bool> done)
    {
        for (int i = 0; i < (int)(seconds / PlayRig.Dt); i++)
        {
            if (done()) return true;
            t.Step();
        }
        return done();
    }
}
