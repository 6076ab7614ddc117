namespace Lastdrop.Game;

/// <summary>How a four-legged animal looks: its coat and its size.</summary>
[Serializable]
public sealed class AnimalLookPreset
{
    public string name = "wolf";
    public Color coat = Color.Hex(0x6E665C);
    public Color belly = Color.Hex(0xB8AC98);
    public Color dark = Color.Hex(0x2E2A27);
    /// <summary>Overall size against a wolf of 0.75 m at the shoulder.</summary>
    public float size = 1f;

    public void Validate()
    {
        if (!(size >= 0.3f && size <= 3f)) throw new ArgumentOutOfRangeException(nameof(size), size, $"Animal look '{name}': size factor must lie in 0.3..3.");
    }
}
