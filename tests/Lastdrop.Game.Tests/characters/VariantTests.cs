/*
 * Runs real copies of the game's character templates in a local world and checks what sets the
 * person, the player and the animal apart. Each test calls Spawn, changes the character's fields
 * or calls its actions, then steps time when the effect belongs to a later frame. Timed tests read
 * just before and just after the expected moment, or between two ticks. Spawn has already used up
 * one frame when it returns, so tests with a deadline read the world's clock first.
 */
namespace Lastdrop.Game.Tests.Characters;

/// <summary>The person's medicine, each variant's animator parameters, the animal's standing bite, death hooks and consumables.</summary>
public class VariantTests
{
    /// <summary>A copy of one of the game's templates on a floor, awake and started.</summary>
    static T Spawn<T>(GameTestWorld t, string template) where T : CharacterSystem
    {
        // The floor is one unit thick and centred at -0.5, which puts its surface at y = 0, where
        // characters are placed. Each call adds another floor and builds the templates again, so a
        // test with several characters stacks them at the origin.
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(50, 1, 50);
        CharacterTemplates.Build();
        T c = EngineObject.Instantiate(t.World.FindTemplate(template)!, Vector3.Zero, Quaternion.Identity).GetComponent<T>()!;
        // Gives the copy its first frame, so that what it sets up at the start is in place before
        // the test touches it.
        t.Step();
        return c;
    }

    /// <summary>
    /// The last row covers overflow: 100 + 255 would wrap to 99 in a byte, so a full person would
    /// lose health by healing.
    /// </summary>
    [Theory]
    // health, heal → health
    [InlineData(80, 50, 100)]
    [InlineData(30, 50, 80)]
    [InlineData(100, 255, 100)]
    public void A_heal_stops_at_full_health(byte hp, byte heal, byte after)
    {
        using var t = new GameTestWorld(0.02f);
        HumanCharacter c = Spawn<HumanCharacter>(t, CharacterTemplates.FighterTemplate);
        c.NetworkHP = hp;
        c.UseHeal(heal);
        Assert.Equal(after, c.HP);
    }

    /// <summary>
    /// The limit is the character's own PillMax, not a fixed 100. In the last row 200 + 255 would
    /// wrap to 199, yet must end at 255.
    /// </summary>
    [Theory]
    // medicine, added, limit → medicine
    [InlineData(90, 30, 100, 100)]
    [InlineData(0, 30, 100, 30)]
    [InlineData(200, 255, 255, 255)]
    public void Medicine_stops_at_its_limit(byte pill, byte add, byte max, byte after)
    {
        using var t = new GameTestWorld(0.02f);
        HumanCharacter c = Spawn<HumanCharacter>(t, CharacterTemplates.FighterTemplate);
        (c.Pill, c.PillMax) = (pill, max);
        c.UsePill(add);
        Assert.Equal(after, c.Pill);
    }

    /// <summary>
    /// Doses fall on whole seconds. In the last row the first dose fills 99 to 100 and the next
    /// three still use up medicine: 5 - 4 = 1.
    /// </summary>
    [Theory]
    // health, medicine, seconds → health, medicine
    [InlineData(100, 3, 3, 100, 0)]
    [InlineData(50, 10, 3, 53, 7)]
    [InlineData(99, 5, 4, 100, 1)]
    public void Medicine_heals_one_point_a_second_and_is_used_up_at_full_health_too(byte hp, byte pill, int seconds, byte hpAfter, byte pillAfter)
    {
        using var t = new GameTestWorld(0.25f);
        HumanCharacter c = Spawn<HumanCharacter>(t, CharacterTemplates.FighterTemplate);
        c.NetworkHP = hp;
        c.Pill = pill;
        // The first dose is one second after the start.
        t.StepUntil(seconds + 0.5f);
        Assert.Equal((hpAfter, pillAfter), (c.HP, c.Pill));
    }

    [Fact]
    public void Neither_medicine_nor_a_heal_brings_a_dead_person_back()
    {
        using var t = new GameTestWorld(0.25f);
        HumanCharacter c = Spawn<HumanCharacter>(t, CharacterTemplates.FighterTemplate);
        // Keeps the body, which would otherwise be due for removal at about the time it is read
        // below.
        c.DestroyOnDead = false;
        c.Pill = 100;
        c.ApplyDamage(255, Vector3.UnitX, 1, 0);
        c.UseHeal(255);
        // Five seconds would cost a living person about five doses, so an unchanged 100 shows that
        // death stops the medicine.
        t.StepUntil(5f);
        Assert.Equal((0, false, (byte)100), ((int)c.HP, c.IsAlive, c.Pill));
    }

    [Fact]
    public void Each_variant_sets_its_animator_parameters()
    {
        using var t = new GameTestWorld(0.02f);
        HumanCharacter human = Spawn<HumanCharacter>(t, CharacterTemplates.FighterTemplate);
        PlayerCharacter player = Spawn<PlayerCharacter>(t, "CharacterMedic");
        AnimalCharacter animal = Spawn<AnimalCharacter>(t, CharacterTemplates.AnimalTemplate);
        human.MovementIndex = 2;
        player.MovementIndex = 1;
        // MovementIndex is only a field; the animator is read after a frame has passed it on.
        t.Step();
        Animator h = human.animator!, p = player.animator!, a = animal.animator!;
        Assert.Equal((2, 1), (h.GetInteger(HumanoidPoser.BodyState), p.GetInteger(HumanoidPoser.BodyState)));
        Assert.Equal(1, p.GetInteger(HumanoidPoser.UpperState));

        // The person's animator takes the magnitude as it is. The player and the animal reduce it
        // to standing or moving, with 0.4 itself still standing, and the final 0 checks that they
        // return to standing.
        human.PlayMoveAnimation(2.5f);
        Assert.Equal(2.5f, h.GetFloat(HumanoidPoser.Velocity));
        foreach (var (magnitude, state) in new[] { (0.4f, 0), (0.41f, 1), (0f, 0) })
        {
            player.PlayMoveAnimation(magnitude);
            animal.PlayMoveAnimation(magnitude);
            Assert.Equal((state, state), (p.GetInteger(HumanoidPoser.LowerState), a.GetInteger(AnimalPoser.StateAnimation)));
        }

        human.PlayAttackAnimation(true, 3);
        player.PlayAttackAnimation(false, 1);
        Assert.Equal((3, 1), (h.GetInteger(HumanoidPoser.ShootType), p.GetInteger(HumanoidPoser.ShootType)));
        // The handler is reached by its name, so renaming it would still compile and only show up
        // at run time.
        human.SendMessage("OnEquipChanged", 2);
        Assert.Equal(2, h.GetInteger(HumanoidPoser.ShootType));
        // The attack broadcast reaches the animation on this peer too.
        player.AttackAnimation(3);
        Assert.Equal((3, 3), (player.AttackType, p.GetInteger(HumanoidPoser.ShootType)));
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void An_animal_that_just_attacked_stands_for_half_a_second()
    {
        using var t = new GameTestWorld(0.05f);
        AnimalCharacter wolf = Spawn<AnimalCharacter>(t, CharacterTemplates.AnimalTemplate);
        wolf.AttackAnimation(0);
        // No step lies between the attack and this reading, so both share the same moment and the
        // half second can be counted from here.
        float start = t.World.Time.time;
        wolf.MoveTo(Vector3.UnitZ);
        Assert.Equal(Vector3.Zero, wolf.Motor!.inputMoveDirection);
        // One frame of 0.05 before the half second the multiplier is still 0, and one frame after
        // it is back to 1.
        t.StepUntil(start + 0.45f);
        Assert.Equal(0f, wolf.spdMovAtkMult);
        t.StepUntil(start + 0.55f);
        Assert.Equal(1f, wolf.spdMovAtkMult);
        wolf.MoveTo(Vector3.UnitZ);
        // The direction handed to the motor carries the animal's speed: a unit input comes out 3.5
        // long.
        Assert.Equal(3.5f, wolf.Motor.inputMoveDirection.Length(), 4);
    }

    [Fact]
    public void A_player_body_stays_for_its_respawn_and_a_fighter_leaves_five_seconds_after_death()
    {
        using var t = new GameTestWorld(0.25f);
        PlayerCharacter player = Spawn<PlayerCharacter>(t, "CharacterScout");
        HumanCharacter fighter = Spawn<HumanCharacter>(t, CharacterTemplates.FighterTemplate);
        // The template decides this flag, and it is what separates a player, who respawns in the
        // same body, from a fighter, who is removed.
        Assert.False(player.DestroyOnDead);
        Assert.True(fighter.DestroyOnDead);
        float start = t.World.Time.time;
        player.ApplyDamage(255, Vector3.UnitX, 1, 0);
        fighter.ApplyDamage(255, Vector3.UnitX, 1, 0);
        // Dead bodies neither walk nor stand in the way.
        Assert.False(player.Motor!.enabled || player.controller!.enabled || fighter.controller!.enabled);
        t.StepUntil(start + DamageManager.DestroyDelay - 0.25f);
        // The object converts to false once it has been destroyed, although the variable still
        // holds a reference. A plain null check would not show the removal.
        Assert.True(fighter);
        t.StepUntil(start + DamageManager.DestroyDelay + 0.25f);
        Assert.False(fighter);
        Assert.True(player);

        player.ReSpawn(-1);
        Assert.True(player.IsAlive && player.Motor.enabled && player.controller.enabled);
    }

    [Fact]
    public void Food_heals_and_adds_medicine_to_a_person_and_only_removes_itself_elsewhere()
    {
        using var t = new GameTestWorld(0.02f);
        HumanCharacter human = Spawn<HumanCharacter>(t, CharacterTemplates.FighterTemplate);
        AnimalCharacter wolf = Spawn<AnimalCharacter>(t, CharacterTemplates.AnimalTemplate);
        human.NetworkHP = 50;
        var foods = new List<ApplyFood>();
        // The same effect is hung under both characters, so the only difference is the kind of
        // parent it finds.
        foreach (CharacterSystem c in new CharacterSystem[] { human, wolf })
        {
            var effect = new GameObject("Food");
            effect.transform.SetParent(c.transform, false);
            ApplyFood food = effect.AddComponent<ApplyFood>();
            (food.HealthPlus, food.DrinkPlus) = (20, 7);
            foods.Add(food);
        }
        t.Step();
        // Health goes from 50 to 70 by HealthPlus, while DrinkPlus ends up as medicine and not as
        // water.
        Assert.Equal(((byte)70, (byte)7), (human.HP, human.Pill));
        Assert.Equal(wolf.HPmax, wolf.HP);
        Assert.All(foods, f => Assert.False(f.gameObject));
    }
}
