namespace Lastdrop.Game.Tests.Combat;

/// <summary>Hit boxes: how they scale a hit, where they sit on the real bodies, and that they stay out of the way of walking.</summary>
public class HitBoxTests
{
    static GameSetup Game() => CombatWorld.Game();

    static T Body<T>(string template, Vector3 at) where T : CharacterSystem
        => EngineObject.Instantiate(World.Current.FindTemplate(template)!, at, Quaternion.Identity).GetComponent<T>()!;

    static FPSRayActive Gun()
    {
        var go = new GameObject("Gun");
        go.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        return go.AddComponent<FPSRayActive>();
    }

    static void Wear(ItemSticker slot, float armor)
    {
        var worn = new GameObject("Worn");
        worn.transform.SetParent(slot.transform, false);
        worn.AddComponent<ItemEquipment>().Armor = armor;
    }

    [Theory]
    // multiplier, armour worn over the box (-1: no slot, 0: an empty slot is no armour either), package → damage
    [InlineData(2f, 0.25f, 40, 60)]
    [InlineData(0.5f, -1f, 25, 12)]
    [InlineData(1f, 0f, 40, 40)]
    [InlineData(2f, -1f, 200, 255)]
    public void A_hit_box_scales_the_package_by_its_multiplier_and_the_armour_over_it(float mult, float armor, byte damage, int expected)
    {
        using var t = new GameTestWorld(0.02f);
        var root = new GameObject("Target");
        DamageManager health = root.AddComponent<DamageManager>();
        health.HPmax = health.HP = 255;
        var box = new GameObject("Box");
        box.transform.SetParent(root.transform, false);
        box.AddComponent<BoxCollider>();
        HitMark mark = box.AddComponent<HitMark>();
        mark.DamageMult = mult;
        if (armor >= 0f)
        {
            var slot = new GameObject("Slot");
            slot.transform.SetParent(root.transform, false);
            mark.Armor = slot.AddComponent<ItemSticker>();
            if (armor > 0f) Wear(mark.Armor, armor);
        }
        t.Step();
        Assert.Equal(HitMark.Layer, box.layer);

        box.SendMessage("OnHit", new DamagePackage { Damage = damage, Direction = Vector3.UnitZ, ID = 3 });
        Assert.Equal(expected, 255 - health.HP);
        Assert.Equal(3, health.LastHitByID);
        // The test message shows the hit and changes nothing.
        box.SendMessage("OnHitTest", new DamagePackage { Damage = damage, ID = 4 });
        Assert.Equal(3, health.LastHitByID);
    }

    [Fact]
    public void On_a_real_body_a_head_shot_hurts_most_a_leg_shot_least_and_a_helmet_takes_its_share()
    {
        using var t = new GameTestWorld(0.02f);
        Game();
        HumanCharacter fighter = Body<HumanCharacter>(CharacterTemplates.FighterTemplate, Vector3.Zero);
        FPSRayActive gun = Gun();
        gun.transform.position = new Vector3(0, 1, 6);
        t.Step(5);

        int Shot(float x, float y)
        {
            fighter.HP = 100;
            bool hit = gun.ShootRay(new Vector3(x, y, 6), -Vector3.UnitZ, 1, 0, 0, 40, 20f, 1, 9, 0);
            Assert.Equal(hit, fighter.HP < 100);
            return 100 - fighter.HP;
        }
        var taken = new[] { ("head", 0f, 1.66f), ("chest", 0f, 1.26f), ("thigh", 0.095f, 0.7f), ("shin", 0.095f, 0.3f) }
            .Select(s => (s.Item1, Shot(s.Item2, s.Item3))).ToArray();
        Assert.Equal(new[] { ("head", 80), ("chest", 40), ("thigh", 30), ("shin", 24) }, taken);
        Assert.Equal(9, fighter.LastHitByID);

        // Each box follows its bone: the body walked off, and the head is hit where it is now.
        fighter.transform.position = new Vector3(3, 0, 0);
        t.Step(3);
        Assert.Equal(0, Shot(0f, 1.66f));
        Assert.Equal(80, Shot(3f, 1.66f));

        ItemSticker head = fighter.GetComponentsInChildren<ItemSticker>().Single(s => s.equipType == EquipType.Head);
        Wear(head, 0.25f);
        Assert.Equal(60, Shot(3f, 1.66f));
    }

    [Fact]
    public void A_body_walks_through_its_own_hit_boxes_and_its_shot_from_inside_them_skips_them()
    {
        using var t = new GameTestWorld(0.02f);
        Game();
        HumanCharacter fighter = Body<HumanCharacter>(CharacterTemplates.FighterTemplate, Vector3.Zero);
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(0, 1, 5);
        wall.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.2f);
        t.Step(3);
        CharacterController controller = fighter.GetComponent<CharacterController>()!;
        Assert.Equal(HitMark.WalkMask, controller.collisionMask);

        controller.Move(new Vector3(0, 0, 1f));
        Assert.Equal(1f, fighter.transform.position.Z, 2);
        Assert.Equal(0f, fighter.transform.position.X, 3);
        t.Step(2);

        // Walking on its own (motor, ground rays, animation) never moves the hit boxes into place: only a query that looks for them does.
        long moves = t.World.Physics.QueryOnlyGroupMoves;
        for (int i = 0; i < 50; i++)
        {
            fighter.MoveTo(new Vector3(1, 0, 0));
            t.Step();
        }
        Assert.True(fighter.transform.position.X > 1f, $"walked to {fighter.transform.position}");
        Assert.Equal(moves, t.World.Physics.QueryOnlyGroupMoves);
        fighter.transform.position = new Vector3(0, 0, 1);
        t.Step(2);

        // From the eyes, inside the head box: the wall is the only thing hit.
        var probe = wall.AddComponent<HitProbe>();
        Assert.True(fighter.GetComponent<FPSRayActive>()!.ShootRay(fighter.transform.position + new Vector3(0, 1.66f, 0), Vector3.UnitZ, 1, 0, 0, 30, 20f, 3, 1, 0));
        Assert.Single(probe.hits);
        Assert.Equal((byte)100, fighter.HP);
    }

    [Fact]
    public void A_shot_that_may_pass_two_things_stops_at_a_houses_wall_but_passes_a_crate()
    {
        using var t = new GameTestWorld(0.02f);
        Game();
        HumanCharacter fighter = Body<HumanCharacter>(CharacterTemplates.FighterTemplate, Vector3.Zero);
        fighter.GetComponent<AICharacterShooterNav>()!.enabled = false;
        // The level's pieces carry its tag on their root (a house, its walls below it).
        House.Build(null, "House", new Vector3(0, 0, 6), 0f, new Vector3(6, 3, 4), Color.white, Color.white);
        var crate = new GameObject("Crate");
        crate.transform.position = new Vector3(3, 1.26f, -3);
        crate.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        FPSRayActive gun = Gun();
        t.Step(3);
        byte Shot(Vector3 from)
        {
            fighter.HP = 100;
            gun.ShootRay(from, (new Vector3(0, 1.26f, 0) - from).normalized, 1, 0, 0, 40, 30f, 2, 9, 0);
            return fighter.HP;
        }
        // From inside the house, through its front wall beside the door: the wall stops it.
        Assert.Equal((byte)100, Shot(new Vector3(1.5f, 1.26f, 6)));
        // Through a plain crate: a shot that may pass two things passes it.
        Assert.True(Shot(new Vector3(6, 1.26f, -6)) < 100);
    }

    [Fact]
    public void Shots_in_one_frame_move_a_bodys_hit_boxes_once_unless_the_body_moves_between_them()
    {
        using var t = new GameTestWorld(0.02f);
        Game();
        HumanCharacter fighter = Body<HumanCharacter>(CharacterTemplates.FighterTemplate, Vector3.Zero);
        fighter.GetComponent<AICharacterShooterNav>()!.enabled = false;
        FPSRayActive gun = Gun();
        gun.transform.position = new Vector3(0, 1.26f, 8);
        t.Step(3);
        bool Chest(float x)
        {
            fighter.HP = 100;
            gun.ShootRay(new Vector3(x, 1.26f, 6), -Vector3.UnitZ, 1, 0, 0, 40, 20f, 1, 9, 0);
            return fighter.HP < 100;
        }

        long before = t.World.Physics.QueryOnlyGroupMoves;
        for (int i = 0; i < 10; i++) Assert.True(Chest(0f));
        Assert.Equal(before + 1, t.World.Physics.QueryOnlyGroupMoves);

        // Moved between two shots of the same frame: the second finds it where it now stands.
        fighter.transform.position = new Vector3(3, 0, 0);
        Assert.False(Chest(0f));
        Assert.True(Chest(3f));
        // A new frame may have posed its bones: the next shot moves them again.
        t.Step();
        long stepped = t.World.Physics.QueryOnlyGroupMoves;
        Assert.True(Chest(3f));
        Assert.Equal(stepped + 1, t.World.Physics.QueryOnlyGroupMoves);

        // Walking, then a shot past the shins moves the boxes it could meet, not the head's; a
        // head shot in the same frame still finds the head where it is now.
        for (int i = 0; i < 20; i++)
        {
            fighter.MoveTo(new Vector3(0, 0, 1));
            t.Step();
        }
        Vector3 at = fighter.transform.position;
        long members = t.World.Physics.QueryOnlyMemberMoves;
        fighter.HP = 100;
        gun.ShootRay(new Vector3(at.X + 6, 0.25f, at.Z), -Vector3.UnitX, 1, 0, 0, 40, 20f, 1, 9, 0);
        long legs = t.World.Physics.QueryOnlyMemberMoves - members;
        Assert.InRange(legs, 1, 8);
        fighter.HP = 100;
        gun.ShootRay(new Vector3(at.X + 6, at.Y + 1.66f, at.Z), -Vector3.UnitX, 1, 0, 0, 40, 20f, 1, 9, 0);
        Assert.Equal(80, 100 - fighter.HP);
    }

    [Fact]
    public void A_shot_passes_a_loot_items_pick_up_box_and_shots_blows_and_looks_allocate_nothing()
    {
        using var t = new GameTestWorld(0.02f);
        Game();
        FPSRayActive gun = Gun();
        var loot = new GameObject("Loot");
        loot.transform.position = new Vector3(0, 1, 3);
        var trigger = loot.AddComponent<BoxCollider>();
        trigger.size = new Vector3(1, 1, 1);
        trigger.isTrigger = true;
        HitProbe onLoot = loot.AddComponent<HitProbe>();
        var walls = Enumerable.Range(0, 3).Select(i =>
        {
            var w = new GameObject("Wall" + i);
            w.transform.position = new Vector3(0, 1, 6 + 2 * i);
            w.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.2f);
            return w;
        }).ToArray();
        HitProbe first = walls[0].AddComponent<HitProbe>();
        t.Step();

        Assert.True(gun.ShootRay(new Vector3(0, 1, 0), Vector3.UnitZ, 1, 0, 0, 10, 50f, 1, 1, 0));
        Assert.Empty(onLoot.hits);
        Assert.Single(first.hits);

        // Eight spread pellets through three walls, a blow and a look at the loot, again and again: nothing allocated.
        // No receivers now: the walls' hit lists would grow.
        EngineObject.DestroyImmediate(first);
        for (int i = 0; i < 5; i++) Fire(gun);
        // The least of three rounds: an allocation in every shot shows in each, while a one-off
        // the runtime makes on this thread (a late tier-up) shows in one at most.
        long least = long.MaxValue;
        for (int round = 0; round < 3 && least > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) Fire(gun);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, least);
    }

    static void Fire(FPSRayActive gun)
    {
        gun.ShootRay(new Vector3(0, 1, 0), Vector3.UnitZ, 8, 40, 17, 10, 50f, 3, 1, 0);
        gun.Overlap(new Vector3(0, 1, 5.5f), Vector3.UnitZ, 5, 2f, 0.2f, 1, 0);
        gun.CheckingRay(new Vector3(0, 1, 1), Vector3.UnitZ);
    }
}

/// <summary>Records the hits delivered to its object.</summary>
sealed class HitProbe : Behaviour
{
    public readonly List<DamagePackage> hits = new();
    public void OnHit(DamagePackage p) => hits.Add(p);
}
