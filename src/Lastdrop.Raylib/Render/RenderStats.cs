namespace Lastdrop.Raylib.Render;

/// <summary>What the renderer did in its last frame.</summary>
public record struct RenderStats
{
    public int cameras;
    /// <summary>Every mesh draw sent to the GPU (an instanced draw counts once).</summary>
    public int drawCalls;
    public int instancedDraws;
    public int instances;
    /// <summary>Skinned bodies drawn with the GPU palette, and those skinned on the CPU instead.</summary>
    public int skinnedDraws;
    public int cpuSkinnedDraws;
    /// <summary>Renderers drawn one by one or instanced (baked statics not included).</summary>
    public int visible;
    /// <summary>Renderers and baked groups skipped by the view volume or the culling mask.</summary>
    public int culled;
    public int staticGroups;
    public int staticRenderers;
    public int terrainChunks;
    /// <summary>Vertices of the terrain chunks drawn, after level of detail.</summary>
    public int terrainVertices;
    public int guiCommands;
    /// <summary>Commands the retained user interface drew.</summary>
    public int uiCommands;
    public int gpuMeshes;
    public int gpuTextures;
    /// <summary>Seconds spent in <see cref="RaylibRenderer.Render"/>, on the CPU.</summary>
    public double seconds;
    /// <summary>Managed bytes the renderer allocated (the GUI pass's own code not counted); 0 in steady drawing.</summary>
    public long allocatedBytes;
}
