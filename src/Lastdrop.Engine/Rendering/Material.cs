namespace Lastdrop.Engine;

/// <summary>How a surface looks: a colour, an optional texture, and how light treats it. An asset shared by copies.</summary>
public sealed class Material
{
    public string name;
    public Color color = Color.white;
    public Texture2D? mainTexture;
    /// <summary>Texture repeats per mesh UV unit (terrain and floors tile their texture).</summary>
    public Vector2 mainTextureScale = Vector2.One;
    /// <summary>Light the surface gives off by itself (lamps, muzzle flashes); added after lighting.</summary>
    public Color emission = Color.black;
    /// <summary>Unlit surfaces ignore sun and fog (sky, UI-like props).</summary>
    public bool unlit;
    /// <summary>Drawn after opaque geometry with alpha blending.</summary>
    public bool transparent;

    public Material(string name = "material") => this.name = name;

    public Material(string name, Color color) : this(name) => this.color = color;

    /// <summary>A copy for one object to tint without touching the shared asset.</summary>
    public Material Clone() => (Material)MemberwiseClone();
}
