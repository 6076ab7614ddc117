using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lastdrop.Raylib.Render;

/// <summary>Frees an uploaded raylib mesh, with or without the window still open.</summary>
internal static class GpuMeshMemory
{
    public static unsafe void Free(Mesh mesh)
    {
        if (RL.IsWindowReady())
        {
            RL.UnloadMesh(mesh);
            return;
        }
        // The window already closed and took the GL buffers with it; free the CPU copies
        // (freeing an absent bone buffer is a no-op).
        RL.MemFree(mesh.VboId);
        RL.MemFree(mesh.Vertices);
        RL.MemFree(mesh.Normals);
        RL.MemFree(mesh.Colors);
        RL.MemFree(mesh.TexCoords);
        RL.MemFree(mesh.Indices);
        RL.MemFree(mesh.BoneIds);
        RL.MemFree(mesh.BoneWeights);
    }
}
