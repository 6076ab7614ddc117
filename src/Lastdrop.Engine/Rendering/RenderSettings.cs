namespace Lastdrop.Engine;

/// <summary>The look of a world's scene as a whole: ambient light, fog and sky. Scene builders set it.</summary>
public sealed class RenderSettings
{
    public Color ambientLight = new(0.35f, 0.38f, 0.42f);
    public bool fog;
    public Color fogColor = new(0.62f, 0.68f, 0.74f);
    public FogMode fogMode = FogMode.Linear;
    public float fogDensity = 0.01f;
    public float fogStartDistance = 60f;
    public float fogEndDistance = 400f;
    /// <summary>Sky gradient, top to horizon; cameras that clear to the sky draw it.</summary>
    public Color skyColorTop = new(0.33f, 0.55f, 0.85f);
    public Color skyColorHorizon = new(0.72f, 0.82f, 0.92f);
    /// <summary>Multiplies both sky colours (the time of day darkens and warms the sky); white leaves them.</summary>
    public Color skyTint = Color.white;
    /// <summary>The sun; null means the first enabled directional light.</summary>
    public Light? sun;

    /// <summary>Back to the defaults, so one scene's look never leaks into the next.</summary>
    public void Reset()
    {
        var d = new RenderSettings();
        ambientLight = d.ambientLight; fog = d.fog; fogColor = d.fogColor; fogMode = d.fogMode;
        fogDensity = d.fogDensity; fogStartDistance = d.fogStartDistance; fogEndDistance = d.fogEndDistance;
        skyColorTop = d.skyColorTop; skyColorHorizon = d.skyColorHorizon; skyTint = d.skyTint; sun = null;
    }
}
