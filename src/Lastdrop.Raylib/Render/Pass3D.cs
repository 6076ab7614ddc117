using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Lastdrop.Raylib.Render;

/// <summary>
/// Opens and closes a 3D pass with our own view and projection (see <see cref="RenderMath"/>).
/// </summary>
/// <remarks>
/// The view mirrors Z, so a triangle whose outward normal is cross(b - a, c - a) shows up
/// clockwise on screen. That rule is the same for our meshes and for raylib's GenMesh*, so the
/// pass culls front faces (counter-clockwise on screen) and puts back-face culling back for 2D.
/// </remarks>
public static class Pass3D
{
    // rlgl's rlCullMode values.
    const int CullFaceFront = 0;
    const int CullFaceBack = 1;

    static readonly Camera3D PlaceholderCamera = new(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective);

    static bool open;

    /// <summary>Starts 3D drawing. Matrices are in Raylib layout.</summary>
    public static void Begin(Matrix4x4 view, Matrix4x4 projection)
    {
        if (open)
        {
            throw new InvalidOperationException("A 3D pass is already open.");
        }
        // BeginMode3D does the bookkeeping (flush, push projection, depth test); we then replace its matrices.
        RL.BeginMode3D(PlaceholderCamera);
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetCullFace(CullFaceFront);
        open = true;
    }

    /// <summary>
    /// For meshes drawn with a mirroring (negative-scale) model matrix, whose winding reverses on
    /// screen: cull the other side while <paramref name="mirrored"/>, then switch back.
    /// </summary>
    public static void CullMirrored(bool mirrored)
    {
        if (!open)
        {
            throw new InvalidOperationException("No 3D pass is open.");
        }
        Rlgl.SetCullFace(mirrored ? CullFaceBack : CullFaceFront);
    }

    /// <summary>True between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public static bool isOpen => open;

    /// <summary>Ends 3D drawing and restores Raylib's 2D state.</summary>
    public static void End()
    {
        if (!open)
        {
            throw new InvalidOperationException("No 3D pass is open.");
        }
        // Flush batched 3D shapes while our culling is still in force.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullFaceBack);
        RL.EndMode3D();
        open = false;
    }
}
