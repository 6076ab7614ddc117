namespace Lastdrop.Engine;

/// <summary>A height-field ground drawn from its <see cref="TerrainData"/>, spanning from the object's position.</summary>
public sealed class Terrain : Renderer
{
    public TerrainData? terrainData;

    /// <summary>Texture repeats across the whole terrain.</summary>
    public float textureTiling = 50f;

    /// <summary>World height of the ground below a world position (edges clamp).</summary>
    public float SampleHeight(Vector3 worldPosition)
    {
        if (terrainData is null) return transform.position.Y;
        Vector3 o = transform.position;
        return o.Y + terrainData.GetInterpolatedHeight(worldPosition.X - o.X, worldPosition.Z - o.Z);
    }

    public override Bounds bounds
    {
        get
        {
            Vector3 o = transform.position;
            Vector3 s = terrainData?.size ?? Vector3.Zero;
            return Bounds.FromMinMax(o, o + s);
        }
    }
}
