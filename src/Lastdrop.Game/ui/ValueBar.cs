using System.Globalization;

namespace Lastdrop.Game;

/// <summary>
/// Sizes a horizontal bar and its label from <see cref="Value"/> and <see cref="ValueMax"/>: the
/// filled part is the background's width ÷ ValueMax × Value, kept between empty and full.
/// A maximum of zero (or values that are not numbers) shows an empty bar.
/// </summary>
public sealed class ValueBar : Behaviour
{
    /// <summary>The filled part; keeps its height.</summary>
    public RectTransform? Bar;
    /// <summary>The full-length background; its width is the bar's full width.</summary>
    public RectTransform? BarBG;
    public float Value = 50f;
    public float ValueMax = 100f;
    public Text? ValueText;
    /// <summary>When not empty, shown instead of the value.</summary>
    public string CustomText = "";

    /// <summary>The filled width for a background <paramref name="full"/> wide.</summary>
    public static float FilledWidth(float full, float value, float max)
    {
        if (!(max > 0f) || !float.IsFinite(max) || !float.IsFinite(value) || !float.IsFinite(full)) return 0f;
        return Math.Clamp(full / max * value, 0f, MathF.Max(0f, full));
    }

    protected override void Update()
    {
        if (Bar != null && BarBG != null)
        {
            float w = FilledWidth(BarBG.rect.width, Value, ValueMax);
            float span = 0f;
            RectTransform? parent = Bar.parentRect;
            if (parent != null) span = parent.rect.width * (Bar.anchorMax.X - Bar.anchorMin.X);
            Bar.sizeDelta = new Vector2(w - span, Bar.sizeDelta.Y);
        }
        if (ValueText != null)
        {
            ValueText.text = Value.ToString(CultureInfo.InvariantCulture);
            if (CustomText != "") ValueText.text = CustomText;
        }
    }
}
