namespace Lastdrop.Game.Tests.WorldObjects;

/// <summary>The time of day: how the cycle moves in either mode, and the colours and sun angle it sets.</summary>
public class DayNightCycleTests
{
    /// <summary>A strip from black at its left end to white at its right end.</summary>
    static Texture2D Ramp(int width = 2, bool repeat = false)
    {
        var strip = new Texture2D(width, 1) { repeat = repeat };
        for (int x = 0; x < width; x++)
        {
            float v = x / (float)(width - 1);
            strip.SetPixel(x, 0, new Color(v, v, v));
        }
        return strip;
    }

    static DayNightCycle Cycle(Action<DayNightCycle>? set = null)
    {
        var sun = new GameObject("Sun").AddComponent<Light>();
        var cycle = new GameObject("Cycle").AddComponent<DayNightCycle>();
        cycle.DirectionLight = sun;
        cycle.SkyColors = Ramp(16);
        cycle.LightColor = Ramp(16);
        cycle.AmbientColor = Ramp(16);
        set?.Invoke(cycle);
        return cycle;
    }

    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0.5f, false, 0.5f)]
    [InlineData(1f, false, 1f)]
    [InlineData(0.25f, false, 0f)]     // a pixel's centre and left of it: the first pixel
    [InlineData(1f, true, 0.5f)]       // a repeating strip blends its two ends at 1
    [InlineData(-3f, false, 0f)]
    public void A_strip_is_read_between_its_two_nearest_pixels(float u, bool repeat, float grey)
        => Assert.Equal(grey, DayNightCycle.Sample(Ramp(2, repeat), u).r, 4);

    [Fact]
    public void Stepped_mode_rises_a_step_every_interval_eases_towards_it_and_drops_to_the_left_end_past_one()
    {
        // Defaults: 2 s a day in 20 steps; a frame of 0.125 s passes each 0.1 s step.
        using var t = new GameTestWorld(0.125f);
        DayNightCycle cycle = Cycle();
        // Its start frame only notes the time.
        t.Step();
        Assert.Equal(0f, cycle.fade);
        t.Step();
        Assert.Equal(0.05f, cycle.fade, 4);
        Assert.Equal(0.005f, cycle.Timer, 4);
        float lastFade = cycle.fade, lastTimer = cycle.Timer;
        int steps = 1;
        while (cycle.fade > 0f)
        {
            lastFade = cycle.fade;
            lastTimer = cycle.Timer;
            t.Step();
            Assert.True(++steps <= 22, "the cycle never came round");
            if (cycle.fade == 0f) break;
            Assert.Equal(lastFade + 0.05f, cycle.fade, 4);
            Assert.Equal(lastTimer + (cycle.fade - lastTimer) / 10f, cycle.Timer, 4);
        }
        // The step that passed 1 drops both at once, and the colours jump to the strips' left end.
        Assert.True(lastFade > 0.94f, $"dropped early, from {lastFade}");
        Assert.Equal(0f, cycle.Timer);
        Assert.Equal(Color.black, t.World.RenderSettings.ambientLight);
        Assert.Equal(Color.black, t.World.RenderSettings.fogColor);
    }

    [Fact]
    public void Continuous_mode_passes_one_by_at_most_a_frame_then_starts_over()
    {
        using var t = new GameTestWorld(0.25f);
        DayNightCycle cycle = Cycle(c => { c.FadeOnTime = false; c.TimePerDay = 1f; });
        var seen = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            t.Step();
            seen.Add(cycle.Timer);
        }
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1.25f, 0f, 0.25f], seen);
    }

    [Fact]
    public void Frozen_it_keeps_its_time_but_applies_an_edited_time_at_once_with_the_sun_angle()
    {
        using var t = new GameTestWorld(0.25f);
        DayNightCycle cycle = Cycle(c => { c.Freeze = true; c.LightRotation = true; c.Timer = 0.2f; });
        t.Step(8);
        Assert.Equal(0.2f, cycle.Timer);

        cycle.Timer = 0.5f;
        t.Step();
        RenderSettings look = t.World.RenderSettings;
        Color half = DayNightCycle.Sample(cycle.AmbientColor!, 0.5f);
        Assert.Equal(half, look.ambientLight);
        Assert.Equal(half, look.skyTint);
        Assert.Equal(half, look.fogColor);
        Assert.Equal(half, cycle.DirectionLight!.color);
        // Half a turn about world X: the sun shines back along −Z.
        Vector3 along = cycle.DirectionLight.transform.forward;
        Assert.Equal(-1f, along.Z, 3);
        Assert.Equal(0f, along.Y, 3);
    }

    [Fact]
    public void Zombieland_keeps_its_own_sky_at_noon_and_its_night_light_enough_to_play()
    {
        using var t = new GameTestWorld();
        var look = new RenderSettings();
        DayNightCycle cycle = DayNightLook.Add(new GameObject("Sun").AddComponent<Light>(), look);
        Color noon = DayNightCycle.Sample(cycle.SkyColors!, 0.25f);
        Assert.Equal(Palette.SkyTop.b, (look.skyColorTop * noon).b, 2);
        Assert.Equal(Palette.SkyHorizon.g, (look.skyColorHorizon * noon).g, 2);
        // The sun is under the ground from dusk to dawn: the ambient light alone shows the way.
        for (float u = 0f; u <= 1f; u += 0.05f)
        {
            Color a = DayNightCycle.Sample(cycle.AmbientColor!, u);
            Assert.True(0.2126f * a.r + 0.7152f * a.g + 0.0722f * a.b > 0.28f, $"too dark at {u}");
        }
    }
}
