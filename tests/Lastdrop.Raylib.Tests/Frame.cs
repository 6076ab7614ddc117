using Lastdrop.Engine;
using Lastdrop.Raylib.Render;
using Lastdrop.Raylib.Window;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Lastdrop.Raylib.Tests;

/// <summary>The pixels of one drawn frame, read back from the window (origin top left).</summary>
public sealed class Frame
{
    readonly RColor[] pixels;

    public int width { get; }
    public int height { get; }

    Frame(RColor[] pixels, int width, int height)
    {
        this.pixels = pixels;
        this.width = width;
        this.height = height;
    }

    public RColor this[int x, int y] => pixels[y * width + x];

    /// <summary>Draws <paramref name="world"/> once through the window's renderer and reads the result.</summary>
    public static Frame Draw(RaylibWindow window, World world) => Draw(window.renderer, world);

    /// <summary>Draws <paramref name="world"/> once through <paramref name="renderer"/> (made on the window's thread) and reads the result.</summary>
    public static unsafe Frame Draw(RaylibRenderer renderer, World world)
    {
        if (!WindowFixture.AtTestSize())
            throw new InvalidOperationException($"The test window is {RL.GetScreenWidth()}×{RL.GetScreenHeight()}, not {WindowFixture.Width}×{WindowFixture.Height}; a test left it resized.");
        world.Screen.width = RL.GetScreenWidth();
        world.Screen.height = RL.GetScreenHeight();
        RL.BeginDrawing();
        renderer.Render(world);
        Raylib_cs.Image image = RL.LoadImageFromScreen();
        RColor* colours = RL.LoadImageColors(image);
        var copy = new RColor[image.Width * image.Height];
        for (int i = 0; i < copy.Length; i++) copy[i] = colours[i];
        RL.UnloadImageColors(colours);
        var frame = new Frame(copy, image.Width, image.Height);
        RL.UnloadImage(image);
        RL.EndDrawing();
        return frame;
    }

    /// <summary>True when the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public bool Is(int x, int y, RColor expected, int tolerance = 6)
    {
        RColor c = this[x, y];
        return Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance;
    }

    /// <summary>How many pixels in the rectangle match <paramref name="predicate"/>.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<RColor, bool> predicate)
    {
        int n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(height, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(width, x1); x++)
                if (predicate(this[x, y])) n++;
        return n;
    }

    public string Describe(int x, int y)
    {
        RColor c = this[x, y];
        return $"({x},{y}) = RGB({c.R},{c.G},{c.B})";
    }
}
