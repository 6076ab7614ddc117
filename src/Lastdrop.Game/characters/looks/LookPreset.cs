namespace Lastdrop.Game;

/// <summary>How a humanoid looks: its colours, its build and its headgear.</summary>
[Serializable]
public sealed class LookPreset
{
    public string name = "look";
    public Color skin = Color.Hex(0xE0B48A);
    public Color hair = Color.Hex(0x4A3626);
    public Color shirt = Color.Hex(0x7C8088);
    public Color trousers = Color.Hex(0x3E4A5E);
    public Color boots = Color.Hex(0x3A2E26);
    public Color headgearColor = Color.Hex(0x4D5A3A);
    public Headgear headgear;
    public bool longSleeves;
    /// <summary>Body height against the standard 1.8 m.</summary>
    public float height = 1f;
    /// <summary>Shoulder, hip and limb width against the standard build.</summary>
    public float width = 1f;

    /// <summary>Throws on a build no body can have; content should fail at start-up, not look broken.</summary>
    public void Validate()
    {
        if (!(height >= 0.5f && height <= 1.5f)) throw new ArgumentOutOfRangeException(nameof(height), height, $"Look '{name}': height factor must lie in 0.5..1.5.");
        if (!(width >= 0.5f && width <= 1.6f)) throw new ArgumentOutOfRangeException(nameof(width), width, $"Look '{name}': width factor must lie in 0.5..1.6.");
    }
}
