using System.Numerics;
using Lastdrop.Engine;
using EColor = Lastdrop.Engine.Color;
using EMesh = Lastdrop.Engine.Mesh;

namespace Lastdrop.Raylib.Render;

/// <summary>
/// The sky behind a camera that clears to it: a sphere around the camera coloured from the
/// horizon colour at eye level (and below) to the top colour overhead, drawn unlit and without depth.
/// </summary>
internal sealed class SkyDome
{
    const int Rings = 16;
    EColor top, horizon;
    bool built;

    public EMesh mesh { get; } = MeshBuilder.Sphere(1f, 24, Rings);

    /// <summary>
    /// Recolours the dome when the scene's sky colours changed by a step the screen can show:
    /// a day that eases its tint every frame then costs a recolour only now and then.
    /// </summary>
    public void SetColours(EColor skyTop, EColor skyHorizon)
    {
        if (built && Same(skyTop, top) && Same(skyHorizon, horizon)) return;
        top = skyTop;
        horizon = skyHorizon;
        built = true;
        EColor[] c = mesh.colors.Length == mesh.vertices.Length ? mesh.colors : new EColor[mesh.vertices.Length];
        for (int i = 0; i < c.Length; i++)
        {
            float up = mesh.vertices[i].Y;
            // Square root: the colour changes quickly just above the horizon, like a real sky.
            c[i] = up <= 0f ? horizon : EColor.Lerp(horizon, top, MathF.Sqrt(up));
            c[i].a = 1f;
        }
        mesh.colors = c;
        mesh.MarkChanged();
    }

    /// <summary>Equal once turned into the 8-bit colours drawn.</summary>
    static bool Same(EColor a, EColor b)
    {
        Raylib_cs.Color x = RaylibColors.ToRaylib(a), y = RaylibColors.ToRaylib(b);
        return x.R == y.R && x.G == y.G && x.B == y.B;
    }

    /// <summary>Engine model matrix for a camera at <paramref name="eye"/> with the given clip planes.</summary>
    public static Matrix4x4 Model(Vector3 eye, float near, float far)
    {
        float r = Math.Clamp(MathF.Sqrt(near * far), near * 4f, far * 0.5f);
        return Matrix4x4.CreateScale(r) * Matrix4x4.CreateTranslation(eye);
    }
}
