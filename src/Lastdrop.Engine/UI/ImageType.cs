namespace Lastdrop.Engine;

public enum ImageType
{
    /// <summary>Covers the whole rectangle.</summary>
    Simple,
    /// <summary>Covers <see cref="Image.fillAmount"/> of it (bars, cooldown circles).</summary>
    Filled,
}
