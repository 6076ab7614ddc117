/*
 * Checks small display components one at a time, without the in-match HUD. Most tests build a
 * GameTestWorld, attach the component to a bare object, set its public fields and step frames
 * before reading the result. Where a component moves with time, the world gets a fixed frame
 * length, so the expected number is speed × frame time × frames. The fade picture is drawn outside
 * the step, so its tests also call RunGui and count the draw commands.
 */
namespace Lastdrop.Game.Tests.Ui;

public class DisplayComponentTests
{
    /// <summary>
    /// The width is full × value / max, kept between 0 and full: 25 of 100 on 200 gives 50, and 150
    /// of 100 stops at 200. A maximum of zero or a NaN value gives 0, not an unusable width.
    /// </summary>
    [Theory]
    [InlineData(25f, 100f, 200f, 50f)]
    [InlineData(100f, 100f, 200f, 200f)]
    [InlineData(150f, 100f, 200f, 200f)]
    [InlineData(-5f, 100f, 200f, 0f)]
    [InlineData(10f, 0f, 200f, 0f)]
    [InlineData(float.NaN, 100f, 200f, 0f)]
    public void A_value_bar_fills_its_share_of_the_background(float value, float max, float full, float expected)
        => Assert.Equal(expected, ValueBar.FilledWidth(full, value, max), 3);

    [Fact]
    public void A_value_bar_sizes_its_bar_and_writes_the_value_or_the_custom_text()
    {
        using var t = new GameTestWorld(0.05f);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        RectTransform bg = UiKit.Place(canvas.transform, "BG", Vector2.Zero, Vector2.Zero, new Vector2(200, 12));
        RectTransform fill = UiKit.Place(bg, "Fill", Vector2.Zero, Vector2.Zero, new Vector2(200, 12));
        Text label = UiKit.Label(canvas.transform, "Label", "", 16, Color.white);
        var bar = new GameObject("Bar").AddComponent<ValueBar>();
        bar.Bar = fill;
        bar.BarBG = bg;
        bar.ValueText = label;
        bar.Value = 25f;
        bar.ValueMax = 100f;
        t.Step();
        // A quarter of the 200 wide background; only the width follows the value, the height stays
        // 12.
        Assert.Equal(50f, fill.rect.width, 3);
        Assert.Equal(12f, fill.rect.height, 3);
        Assert.Equal("25", label.text);
        // The value changes as well, to show that the custom text wins over the number.
        bar.Value = 12.5f;
        bar.CustomText = "Full";
        t.Step();
        Assert.Equal("Full", label.text);
    }

    /// <summary>
    /// Four segments are 90 degrees apart and need five points, the last repeating the first to
    /// close the line. Angles run from +Z toward +X, hence sine for X and cosine for Z. The points
    /// are relative to the centre, which the object's own position holds, at height 2 + 100.
    /// </summary>
    [Fact]
    public void A_circle_of_four_segments_is_a_square_from_20_degrees_raised_100_above_its_centre()
    {
        using var t = new GameTestWorld();
        var go = new GameObject("Zone");
        var line = go.AddComponent<LineRenderer>();
        var circle = go.AddComponent<CircleRenderer>();
        circle.segments = 4;
        t.Step();
        circle.SetCircle(new Vector3(10, 2, -3), 5f);
        Assert.Equal(new Vector3(10, 102, -3), go.transform.position);
        Assert.Equal(5, line.positionCount);
        float[] degrees = [20, 110, 200, 290, 20];
        for (int i = 0; i < 5; i++)
        {
            float a = degrees[i] * Mathf.Deg2Rad;
            Vector3 p = line.GetPosition(i);
            Assert.Equal(MathF.Sin(a) * 5f, p.X, 3);
            Assert.Equal(0f, p.Y, 3);
            Assert.Equal(MathF.Cos(a) * 5f, p.Z, 3);
        }
    }

    sealed class Net : IDisposable
    {
        public readonly GameNetwork net;
        public Net() => net = new GameObject("Net").AddComponent<GameNetwork>();
        public void Dispose() { }
    }

    [Theory]
    [InlineData(0.01f, false)]
    [InlineData(0.011f, true)]
    public void The_fade_picture_draws_only_above_one_percent(float alpha, bool drawn)
    {
        using var t = new GameTestWorld();
        var fade = new GameObject("Fade").AddComponent<FadeComponent>();
        fade.BG = new Texture2D(1, 1);
        fade.Alpha = alpha;
        // No speed, so the step leaves Alpha at the value under test.
        fade.Delay = 0f;
        t.Step();
        t.World.RunGui();
        Assert.Equal(drawn ? 1 : 0, t.World.Gui.commands.Count);
    }

    [Fact]
    public void Without_its_fade_picture_the_component_draws_nothing_at_all()
    {
        using var t = new GameTestWorld();
        var fade = new GameObject("Fade").AddComponent<FadeComponent>();
        // A loading picture and full alpha are not enough: without BG nothing is drawn.
        fade.LoadingBG = new Texture2D(1, 1);
        fade.Alpha = 1f;
        t.Step();
        t.World.RunGui();
        Assert.Empty(t.World.Gui.commands);
        Assert.False(FadeComponent.NetworkSceneLoading(null));
    }

    [Fact]
    public void Fading_moves_toward_the_target_by_the_delay_times_frame_time()
    {
        using var t = new GameTestWorld(0.25f);
        var fade = new GameObject("Fade").AddComponent<FadeComponent>();
        t.Step();
        // From 0 toward 1 at speed 2: one frame of 0.25 seconds adds 0.5.
        fade.Fade(1f, 0f, 2f);
        t.Step();
        Assert.Equal(0.5f, fade.Alpha, 4);
    }

    [Fact]
    public void The_enable_component_hides_the_hud_while_its_object_is_shown()
    {
        using var t = new GameTestWorld();
        var hud = new GameObject("HUD");
        var bar = new GameObject("Equip");
        var screen = new GameObject("Screen");
        // Switched off before the component is added, so it is first enabled with both of its
        // objects already assigned.
        screen.SetActive(false);
        var e = screen.AddComponent<enable>();
        e.PlayerHUD = hud;
        e.EquipBaixo = bar;
        screen.SetActive(true);
        Assert.False(hud.activeSelf || bar.activeSelf);
        screen.SetActive(false);
        Assert.True(hud.activeSelf && bar.activeSelf);
    }

    [Fact]
    public void Rotation_turns_by_axis_times_frame_time()
    {
        using var t = new GameTestWorld(0.25f);
        var spinner = new GameObject("Spinner").AddComponent<Rotation>();
        spinner.Axis = new Vector3(0, 40, 0);
        // Two frames of 0.25 seconds at 40 degrees a second make 20.
        t.Step(2);
        Assert.Equal(20f, spinner.transform.eulerAngles.Y, 2);
    }
}
