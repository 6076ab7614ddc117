namespace Lastdrop.Engine;

/// <summary>
/// A coloured rectangle or picture: panels, bars, icons, crosshairs. Corners may be rounded and
/// the edge outlined; a filled image covers only <see cref="fillAmount"/> of its rectangle.
/// </summary>
public sealed class Image : Graphic
{
    /// <summary>The picture; none draws a plain colour.</summary>
    public Texture2D? sprite;
    public ImageType type = ImageType.Simple;
    public ImageFillMethod fillMethod = ImageFillMethod.Horizontal;
    /// <summary>0: fill from the left or bottom; 1: from the right or top.</summary>
    public int fillOrigin;
    /// <summary>Canvas units; plain colours only.</summary>
    public float cornerRadius;
    public Color outlineColor = Color.clear;
    /// <summary>Canvas units.</summary>
    public float outlineWidth;
    /// <summary>A ring instead of a pie for radial fills: thickness in canvas units, 0 for a pie.</summary>
    public float ringThickness;
    /// <summary>Pictures keep their proportions, centred in the rectangle.</summary>
    public bool preserveAspect;

    [SerializeField] float fill = 1f;

    /// <summary>0..1; anything else (NaN too) is clamped.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsFinite(value) ? Mathf.Clamp01(value) : 0f;
    }

    protected internal override void OnPopulate(UIDrawList list, in UIPaintContext ctx)
    {
        Color c = DrawColor(ctx);
        Rect r = ctx.rect;
        if (type == ImageType.Simple && sprite is null && ctx.rotation == 0f && outlineWidth <= 0f)
        {
            // The common panel: a plain, maybe rounded, colour.
            list.FillRect(r, c, MathF.Max(0f, MathF.Min(cornerRadius * ctx.scale, MathF.Min(r.width, r.height) / 2f)));
            return;
        }
        if (type == ImageType.Filled && fillMethod == ImageFillMethod.Radial360)
        {
            if (fill <= 0f || c.a <= 0f) return;
            list.Add(new UIDrawCommand(UIDrawKind.Radial, r, c, thickness: ringThickness * ctx.scale, amount: fill, rotation: ctx.rotation));
            return;
        }
        var uv = new Rect(0f, 0f, 1f, 1f);
        if (type == ImageType.Filled)
        {
            if (fill <= 0f) return;
            if (fillMethod == ImageFillMethod.Horizontal)
            {
                float w = r.width * fill;
                r = fillOrigin == 1 ? new Rect(r.x + r.width - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
                uv = fillOrigin == 1 ? new Rect(1f - fill, 0f, fill, 1f) : new Rect(0f, 0f, fill, 1f);
            }
            else
            {
                // Top-left pixels: the bottom of the rectangle is its larger y.
                float h = r.height * fill;
                r = fillOrigin == 1 ? new Rect(r.x, r.y, r.width, h) : new Rect(r.x, r.y + r.height - h, r.width, h);
                uv = fillOrigin == 1 ? new Rect(0f, 1f - fill, 1f, fill) : new Rect(0f, 0f, 1f, fill);
            }
        }
        if (sprite is not null)
        {
            if (preserveAspect && sprite.height > 0 && r.height > 0f)
            {
                float aspect = sprite.width / (float)sprite.height;
                float w = r.width, h = r.height;
                if (w / h > aspect) w = h * aspect;
                else h = w / aspect;
                r = new Rect(r.x + (r.width - w) / 2f, r.y + (r.height - h) / 2f, w, h);
            }
            if (c.a > 0f) list.Add(new UIDrawCommand(UIDrawKind.Texture, r, c, rotation: ctx.rotation, texture: sprite, uv: uv));
        }
        else
        {
            float radius = MathF.Min(cornerRadius * ctx.scale, MathF.Min(r.width, r.height) / 2f);
            if (ctx.rotation != 0f && c.a > 0f) list.Add(new UIDrawCommand(UIDrawKind.Rect, r, c, rotation: ctx.rotation));
            else list.FillRect(r, c, MathF.Max(0f, radius));
            if (outlineWidth > 0f && outlineColor.a > 0f)
            {
                Color o = outlineColor;
                o.a *= ctx.alpha;
                list.Border(r, o, MathF.Max(1f, outlineWidth * ctx.scale), MathF.Max(0f, radius));
            }
        }
    }
}
