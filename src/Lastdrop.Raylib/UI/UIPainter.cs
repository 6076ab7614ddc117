/*
 * Replays a draw list in order through immediate raylib calls, so later commands land on top of
 * earlier ones. Paint dispatches on each command's kind: shapes go to the static helpers, textures
 * are looked up in the cache with the current frame number, and text goes to the shared
 * GuiPainter. The one state carried between commands is whether a scissor region is open. The
 * helpers keep nothing and read everything from the command they are given.
 */
using System.Numerics;
using Lastdrop.Engine;
using Lastdrop.Raylib.Render;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RTexture = Raylib_cs.Texture2D;

namespace Lastdrop.Raylib.UI;

/// <summary>Paints a world's user-interface draw list: rounded panels, outlines, pictures, text, pies and rings, clipping.</summary>
internal sealed class UIPainter
{
    const int CornerSegments = 8;

    readonly GuiPainter text;

    public UIPainter(GuiPainter text) => this.text = text;

    public void Paint(ReadOnlySpan<UIDrawCommand> commands, GpuTextureCache textures, int frame)
    {
        // Mirrors raylib's scissor state, so that EndScissorMode runs only when a region is open.
        bool clipping = false;
        try
        {
            for (int i = 0; i < commands.Length; i++)
            {
                ref readonly UIDrawCommand c = ref commands[i];
                switch (c.kind)
                {
                    case UIDrawKind.Rect:
                        FillRect(c);
                        break;
                    case UIDrawKind.Border:
                        Border(c);
                        break;
                    // A texture command without a texture, like a text command without text,
                    // matches no case and draws nothing.
                    case UIDrawKind.Texture when c.texture is not null:
                        Picture(c, textures.Get(c.texture, frame));
                        break;
                    case UIDrawKind.Text when c.text is not null:
                        // Clamping start first keeps the slice inside the string: with 5
                        // characters, start 3 and length 10 give start 3 and length 2.
                        int start = Math.Clamp(c.start, 0, c.text.Length);
                        int length = Math.Clamp(c.length, 0, c.text.Length - start);
                        text.DrawSpan(c.text.AsSpan(start, length), new Vector2(c.rect.x, c.rect.y), c.fontSize, c.bold, RaylibColors.ToRaylib(c.color));
                        break;
                    case UIDrawKind.Radial:
                        Radial(c);
                        break;
                    case UIDrawKind.Clip:
                        // Clips do not nest: a new one replaces the open one, and ClipEnd returns
                        // to no clipping at all.
                        if (clipping) RL.EndScissorMode();
                        Rect r = c.rect;
                        RL.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(r.y), Math.Max(0, (int)MathF.Ceiling(r.width)), Math.Max(0, (int)MathF.Ceiling(r.height)));
                        clipping = true;
                        break;
                    case UIDrawKind.ClipEnd:
                        if (clipping) RL.EndScissorMode();
                        clipping = false;
                        break;
                }
            }
        }
        finally
        {
            // Closes a clip left open by the list or by an exception, which would otherwise cut
            // off whatever is drawn next.
            if (clipping) RL.EndScissorMode();
        }
    }

    static Rectangle Rec(Rect r) => new(r.x, r.y, r.width, r.height);

    static void FillRect(in UIDrawCommand c)
    {
        Raylib_cs.Color colour = RaylibColors.ToRaylib(c.color);
        Rect r = c.rect;
        // Rotation is tested before radius, so a rotated rectangle gets square corners.
        if (c.rotation != 0f)
        {
            // The position given is where the origin lands, so passing the centre with a half-size
            // origin turns the rectangle about its middle.
            RL.DrawRectanglePro(new Rectangle(r.x + r.width / 2f, r.y + r.height / 2f, r.width, r.height), new Vector2(r.width / 2f, r.height / 2f), c.rotation, colour);
        }
        else if (c.radius > 0.5f)
        {
            RL.DrawRectangleRounded(Rec(r), Roundness(r, c.radius), CornerSegments, colour);
        }
        else
        {
            RL.DrawRectangleRec(Rec(r), colour);
        }
    }

    static void Border(in UIDrawCommand c)
    {
        Raylib_cs.Color colour = RaylibColors.ToRaylib(c.color);
        Rect r = c.rect;
        if (c.radius > 0.5f)
        {
            // Raylib strokes rounded outlines outside the rectangle; inset so the edge matches the fill.
            float t = c.thickness;
            var inner = new Rect(r.x + t, r.y + t, MathF.Max(0f, r.width - 2 * t), MathF.Max(0f, r.height - 2 * t));
            // The radius shrinks with the inset to keep both curves concentric: radius 8 and
            // thickness 2 give an inner radius of 6.
            RL.DrawRectangleRoundedLinesEx(Rec(inner), Roundness(inner, MathF.Max(0f, c.radius - t)), CornerSegments, t, colour);
        }
        else
        {
            RL.DrawRectangleLinesEx(Rec(r), c.thickness, colour);
        }
    }

    static float Roundness(Rect r, float radius)
    {
        // Raylib takes roundness as a fraction of half the shorter side: radius 10 on 100 × 40
        // gives 0.5. An empty rectangle returns 0 before the division.
        float small = MathF.Min(r.width, r.height);
        return small <= 0f ? 0f : Math.Clamp(radius * 2f / small, 0f, 1f);
    }

    static void Picture(in UIDrawCommand c, RTexture t)
    {
        // An empty uv rectangle selects the whole picture.
        Rect uv = c.uv.width <= 0f || c.uv.height <= 0f ? new Rect(0, 0, 1, 1) : c.uv;
        // Engine row 0 is the picture's bottom; a negative source height puts it at the bottom on screen.
        var source = new Rectangle(uv.x * t.Width, uv.y * t.Height, uv.width * t.Width, -uv.height * t.Height);
        Rect r = c.rect;
        var origin = new Vector2(r.width / 2f, r.height / 2f);
        RL.DrawTexturePro(t, source, new Rectangle(r.x + origin.X, r.y + origin.Y, r.width, r.height), origin, c.rotation, RaylibColors.ToRaylib(c.color));
    }

    static void Radial(in UIDrawCommand c)
    {
        Rect r = c.rect;
        float radius = MathF.Min(r.width, r.height) / 2f;
        if (radius <= 0f) return;
        var centre = new Vector2(r.x + r.width / 2f, r.y + r.height / 2f);
        // Zero degrees points right, so -90 starts at the top; amount 0.25 without rotation sweeps
        // from -90 to 0.
        float start = -90f + c.rotation, end = start + 360f * Math.Clamp(c.amount, 0f, 1f);
        int segments = Math.Max(8, (int)(48 * c.amount));
        Raylib_cs.Color colour = RaylibColors.ToRaylib(c.color);
        // A thickness at or above the radius leaves no hole; zero or less draws a pie.
        if (c.thickness > 0f) RL.DrawRing(centre, MathF.Max(0f, radius - c.thickness), radius, start, end, segments, colour);
        else RL.DrawCircleSector(centre, radius, start, end, segments, colour);
    }
}
