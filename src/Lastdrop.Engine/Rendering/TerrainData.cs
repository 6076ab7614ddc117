namespace Lastdrop.Engine;

/// <summary>
/// A height field: <see cref="resolution"/> × <see cref="resolution"/> samples covering
/// <see cref="size"/> (x: width, y: maximum height, z: length), starting at the owning
/// object's position. Heights are 0..1 of <c>size.y</c>. Shared by the terrain renderer,
/// the terrain collider and the navigation builder.
/// </summary>
public sealed class TerrainData
{
    public int resolution { get; }
    public Vector3 size { get; }
    readonly float[] heights;

    public TerrainData(int resolution, Vector3 size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(resolution, 2);
        this.resolution = resolution;
        this.size = size;
        heights = new float[resolution * resolution];
    }

    public float spacingX => size.X / (resolution - 1);
    public float spacingZ => size.Z / (resolution - 1);

    /// <summary>Normalised height of sample (x, z).</summary>
    public float GetHeight01(int x, int z) => heights[Math.Clamp(z, 0, resolution - 1) * resolution + Math.Clamp(x, 0, resolution - 1)];

    public void SetHeight01(int x, int z, float h) => heights[z * resolution + x] = Mathf.Clamp01(h);

    /// <summary>Height in world units of sample (x, z), relative to the terrain's origin.</summary>
    public float GetSampleHeight(int x, int z) => GetHeight01(x, z) * size.Y;

    /// <summary>Bilinear height at a local (x, z) position; outside the field it clamps to the edge.</summary>
    public float GetInterpolatedHeight(float localX, float localZ)
    {
        float fx = Mathf.Clamp(localX / spacingX, 0, resolution - 1);
        float fz = Mathf.Clamp(localZ / spacingZ, 0, resolution - 1);
        int x0 = Math.Min((int)fx, resolution - 2), z0 = Math.Min((int)fz, resolution - 2);
        float tx = fx - x0, tz = fz - z0;
        float h00 = GetSampleHeight(x0, z0), h10 = GetSampleHeight(x0 + 1, z0);
        float h01 = GetSampleHeight(x0, z0 + 1), h11 = GetSampleHeight(x0 + 1, z0 + 1);
        return Mathf.LerpUnclamped(Mathf.LerpUnclamped(h00, h10, tx), Mathf.LerpUnclamped(h01, h11, tx), tz);
    }

    /// <summary>Surface normal at a local (x, z) position from the neighbouring samples.</summary>
    public Vector3 GetInterpolatedNormal(float localX, float localZ)
    {
        float e = MathF.Min(spacingX, spacingZ);
        float hl = GetInterpolatedHeight(localX - e, localZ), hr = GetInterpolatedHeight(localX + e, localZ);
        float hd = GetInterpolatedHeight(localX, localZ - e), hu = GetInterpolatedHeight(localX, localZ + e);
        return Vector3.Normalize(new Vector3(hl - hr, 2f * e, hd - hu));
    }

    /// <summary>Fills the field from a function of local (x, z) returning world-unit heights.</summary>
    public void Fill(Func<float, float, float> heightAt)
    {
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                heights[z * resolution + x] = Mathf.Clamp01(heightAt(x * spacingX, z * spacingZ) / size.Y);
        version++;
    }

    public int version { get; private set; }

    Color[]? colors;

    /// <summary>True once any sample has its own ground colour; the terrain mesh then carries vertex colours.</summary>
    public bool hasColors => colors is not null;

    /// <summary>Ground colour of sample (x, z); white when the field has no colours.</summary>
    public Color GetSampleColor(int x, int z)
        => colors is null ? Color.white : colors[Math.Clamp(z, 0, resolution - 1) * resolution + Math.Clamp(x, 0, resolution - 1)];

    /// <summary>Paints every sample from a function of (sample x, sample z).</summary>
    public void Paint(Func<int, int, Color> colorAt)
    {
        colors ??= new Color[resolution * resolution];
        for (int z = 0; z < resolution; z++)
            for (int x = 0; x < resolution; x++)
                colors[z * resolution + x] = colorAt(x, z);
        version++;
    }
}
