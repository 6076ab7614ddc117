/*
 * Moves a bare character by hand and counts how many voices the world's audio gains, which equals
 * the steps played. Body assembles the walker with its motor off, and Played shifts it by its
 * velocity, steps the world and returns the gain. This works only while no clip ends, which is why
 * LongStep lasts 20 seconds and no test runs that long. The last test looks at the real templates'
 * clips instead.
 */
namespace Lastdrop.Game.Tests.Characters;

/// <summary>Footsteps by distance covered on the ground, counted as the voices the body's audio source starts.</summary>
public class FootStepTests
{
    const float Frame = 1f / 64f;

    // Long enough that no step ends while a test counts them.
    static readonly AudioClip LongStep = AudioClip.Create("long step", new float[Synth.SampleRate * 20], 1, Synth.SampleRate);

    sealed class Walker
    {
        public required CharacterSystem character;
        public required CharacterFootStep steps;
        public required CharacterMotor motor;
        /// <summary>
        /// Applied by Played and not by the motor, so it moves the body even when it is dead or in
        /// the air.
        /// </summary>
        public Vector3 velocity;
    }

    /// <summary>A character with a switched-off motor (the test says whether it is grounded) that moves at <see cref="Walker.velocity"/>.</summary>
    static Walker Body(float delay = 3f, bool withClips = true)
    {
        var go = new GameObject("walker");
        // The object stays inactive until every part and setting is in place, so the components
        // start up with the finished body.
        go.SetActive(false);
        go.AddComponent<AudioSource>().playOnAwake = false;
        var motor = go.AddComponent<CharacterMotor>();
        // A running motor would work out grounded for itself and overwrite what a test sets.
        motor.enabled = false;
        var character = go.AddComponent<CharacterSystem>();
        var steps = go.AddComponent<CharacterFootStep>();
        steps.Delay = delay;
        if (withClips) steps.FoodSteps = [LongStep, LongStep];
        go.SetActive(true);
        return new Walker { character = character, steps = steps, motor = motor };
    }

    static int Played(GameTestWorld t, Walker w, float seconds)
    {
        int before = t.World.Audio.VoiceCount;
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++)
        {
            // The move comes before the step, so the frame already sees the distance just covered.
            w.character.transform.position += w.velocity * Frame;
            t.Step();
        }
        return t.World.Audio.VoiceCount - before;
    }

    [Fact]
    public void Running_at_six_with_a_step_every_three_units_plays_two_steps_a_second()
    {
        using var t = new GameTestWorld(Frame);
        Walker w = Body();
        w.velocity = new Vector3(6, 0, 0);
        // The first second is left out of the count, so the measurement starts with the walker
        // already under way.
        Played(t, w, 1f);
        // Four seconds at 6 cover 24 units, which is 8 steps of 3. One may fall just outside the
        // window, so 7 is accepted.
        Assert.InRange(Played(t, w, 4f), 7, 8);
        Assert.Empty(t.Problems);
    }

    [Theory]
    [InlineData("standing")]
    [InlineData("no clips")]
    [InlineData("dead")]
    public void Some_bodies_make_no_steps(string kind)
    {
        using var t = new GameTestWorld(Frame);
        Walker w = Body(withClips: kind != "no clips");
        w.velocity = kind == "standing" ? Vector3.Zero : new Vector3(6, 0, 0);
        if (kind == "dead") w.character.IsAlive = false;
        Assert.Equal(0, Played(t, w, 3f));
        // Asked for directly, a sound does play for the standing and the dead body. Their silence
        // before comes from the distance rule and not from PlaySound; only the body without clips
        // has nothing to play.
        w.steps.PlaySound();
        Assert.Equal(kind == "no clips" ? 0 : 1, t.World.Audio.VoiceCount);
        Assert.Empty(t.Problems);
    }

    [Fact]
    public void A_long_way_in_the_air_makes_one_step_on_landing()
    {
        using var t = new GameTestWorld(Frame);
        Walker w = Body();
        w.motor.grounded = false;
        w.velocity = new Vector3(6, -4, 0);
        // The body covers 12 units sideways in these two seconds, four steps' worth on the ground,
        // and none may sound.
        Assert.Equal(0, Played(t, w, 2f));
        // Asked for directly while airborne, nothing plays either.
        w.steps.PlaySound();
        Assert.Equal(0, t.World.Audio.VoiceCount);

        w.motor.grounded = true;
        w.velocity = Vector3.Zero;
        // The way covered in the air is not paid out as four steps: landing gives one, and
        // standing still adds no more.
        Assert.Equal(1, Played(t, w, 1f));
    }

    [Fact]
    public void People_and_animals_carry_steps_of_their_own()
    {
        using var t = new GameTestWorld(Frame);
        GameSetup.Build(GameSetup.Without.Network | GameSetup.Without.Hud);
        CharacterTemplates.Build();
        CharacterFootStep person = t.World.FindTemplate("CharacterScout")!.GetComponent<CharacterFootStep>()!;
        CharacterFootStep animal = t.World.FindTemplate(CharacterTemplates.AnimalTemplate)!.GetComponent<CharacterFootStep>()!;
        Assert.NotEmpty(person.FoodSteps);
        Assert.NotEmpty(animal.FoodSteps);
        Assert.Empty(person.FoodSteps.Intersect(animal.FoodSteps));
        // Shared, not made again for each body, and softer on paws.
        Assert.Same(person.FoodSteps[0], t.World.FindTemplate(CharacterTemplates.FighterTemplate)!.GetComponent<CharacterFootStep>()!.FoodSteps[0]);
        static float Peak(AudioClip c) => c.samples.Max(MathF.Abs);
        // Even the loudest animal step must peak below the quietest step of a person.
        Assert.True(animal.FoodSteps.Max(Peak) < person.FoodSteps.Min(Peak));
        Assert.All(person.FoodSteps.Concat(animal.FoodSteps), c => Assert.InRange(c.length, 0.03f, 0.3f));
    }
}
