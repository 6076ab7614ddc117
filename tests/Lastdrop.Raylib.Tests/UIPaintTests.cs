/*
 * Draws small canvases in the shared window and reads pixels back to check layout, masking and
 * text width, and sends a string through the clipboard. The test bodies run on the window's thread
 * through the fixture, each drawing test with its own scene and camera.
 */
using System.Numerics;
using Lastdrop.Engine;
using Lastdrop.Raylib.UI;
using RColor = Raylib_cs.Color;

namespace Lastdrop.Raylib.Tests;

/// <summary>
/// Joins the collection that shares one window, whose tests xUnit does not run in parallel with
/// each other.
/// </summary>
[Collection(WindowCollection.Name)]
public class UIPaintTests(WindowFixture window)
{
    static RectTransform Box(Transform parent, float x, float y, float w, float h, Color color)
    {
        var go = new GameObject("box");
        go.transform.SetParent(parent, false);
        RectTransform rt = RectTransform.Of(go);
        // With anchors and pivot at zero, x and y measure from the parent's lower-left corner to
        // the box's own, and sizeDelta is its full size.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        go.AddComponent<Image>().color = color;
        return rt;
    }

    [WindowFact]
    public void Panels_land_where_the_layout_puts_them_and_a_mask_clips_its_children() => window.On(w =>
    {
        using var s = new TestScene();
        s.Camera(new Vector3(0, 0, -10));
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        // Sizes are given in pixels through the canvas scale, whatever the test window's size.
        s.World.Screen.width = WindowFixture.Width;
        s.World.Screen.height = WindowFixture.Height;
        // Read after the screen size is set, as the scale may depend on it. Dividing by it cancels
        // the canvas scaling: at a scale of 0.5, 100 / k is 200 units, which draw as 100 pixels.
        float k = canvas.scaleFactor;
        RectTransform red = Box(canvas.transform, 0, 0, 100 / k, 60 / k, new Color(1, 0, 0));
        red.gameObject.AddComponent<RectMask>();
        Box(red, 50 / k, 30 / k, 200 / k, 200 / k, new Color(0, 0, 1));
        Frame f = Frame.Draw(w, s.World);

        // Bottom-left origin in the layout, top-left in pixels: the red box is the window's lower-left 100×60.
        Assert.True(f.Is(10, 235, new RColor(255, 0, 0, 255)), f.Describe(10, 235));
        // Row 190 is 49 rows above the bottom one, inside the red box's 60 and above the 30 where
        // the blue child starts.
        Assert.True(f.Is(80, 190, new RColor(0, 0, 255, 255)), f.Describe(80, 190));
        // The blue child reaches past the red box, but the mask stops it there.
        Assert.True(f.Is(150, 190, new RColor(0, 0, 0, 255)), f.Describe(150, 190));
        // Row 150 is 89 rows above the bottom, within the blue child's reach but over the mask's
        // upper edge.
        Assert.True(f.Is(80, 150, new RColor(0, 0, 0, 255)), f.Describe(80, 150));
    });

    [WindowFact]
    public void The_window_measures_text_as_wide_as_it_draws_it() => window.On(w =>
    {
        using var s = new TestScene();
        s.Camera(new Vector3(0, 0, -10));
        s.World.UI.measurer = w.renderer.textMeasurer;
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        canvas.matchWidthOrHeight = 1f;
        var go = new GameObject("label");
        go.transform.SetParent(canvas.transform, false);
        RectTransform rt = RectTransform.Of(go);
        rt.Stretch();
        var t = go.AddComponent<Text>();
        t.text = "Wide text WWW";
        t.fontSize = 60;
        t.color = Color.white;
        Frame f = Frame.Draw(w, s.World);
        // Measures at the rounded pixel size the label should be drawn at, so both widths refer to
        // the same glyph size.
        int px = (int)MathF.Round(60 * canvas.scaleFactor);
        Assert.True(px > 12, $"text of {px} pixels");
        float measured = w.renderer.textMeasurer.MeasureWidth(t.text, px, false);
        // Ends as the last column with a bright pixel in the top rows; adding 1 turns that index
        // into a width, which assumes the text starts at the left edge.
        int right = 0;
        for (int x = 0; x < f.width; x++)
            if (f.Count(x, 0, x + 1, px + 4, c => c.R > 128) > 0) right = x;
        Assert.InRange(right + 1, measured - 6, measured + 2);
    });

    [WindowFact]
    public void The_clipboard_keeps_what_the_game_puts_on_it() => window.On(w =>
    {
        var clip = new RaylibClipboard();
        // Greek letters and an emoji outside the 16-bit range show up any loss in the conversion
        // to and from native text.
        clip.SetText("Ζωή 😀 copy");
        Assert.Equal("Ζωή 😀 copy", clip.GetText());
    });
}
