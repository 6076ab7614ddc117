using System.Numerics;

namespace Lastdrop.Raylib.Render;

/// <summary>
/// Camera matrices for the renderer, in the layout Raylib-cs hands to rlgl and shaders.
/// </summary>
/// <remarks>
/// Raylib-cs blits <see cref="Matrix4x4"/> straight into raylib's column-vector matrix
/// (M14/M24/M34 hold the translation), which is the transpose of the System.Numerics
/// row-vector convention (translation in M41/M42/M43). Engine transforms are System.Numerics
/// matrices, so pass them through <see cref="ToRaylib"/> before DrawMesh or DrawMeshInstanced.
/// <see cref="ViewMatrix"/> and <see cref="Projection"/> already return Raylib layout.
/// </remarks>
public static class RenderMath
{
    /// <summary>Converts a System.Numerics (row-vector) matrix to Raylib's layout.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 engineMatrix) => Matrix4x4.Transpose(engineMatrix);

    /// <summary>
    /// View matrix for a camera in the left-handed engine world: the inverse of the camera's
    /// world matrix, then Z mirrored so the camera looks down -Z as OpenGL expects.
    /// </summary>
    public static Matrix4x4 ViewMatrix(Vector3 cameraPos, Quaternion cameraRot)
    {
        if (!float.IsFinite(cameraPos.X) || !float.IsFinite(cameraPos.Y) || !float.IsFinite(cameraPos.Z))
        {
            throw new ArgumentOutOfRangeException(nameof(cameraPos), cameraPos, "Camera position must be finite.");
        }
        float lengthSquared = cameraRot.LengthSquared();
        if (!float.IsFinite(lengthSquared) || lengthSquared < 1e-12f)
        {
            throw new ArgumentOutOfRangeException(nameof(cameraRot), cameraRot, "Camera rotation must be a non-zero quaternion.");
        }

        // The camera is rigid, so its inverse is the inverse translation then the conjugate rotation.
        Quaternion inverseRotation = Quaternion.Conjugate(Quaternion.Normalize(cameraRot));
        Matrix4x4 view = Matrix4x4.CreateTranslation(-cameraPos)
            * Matrix4x4.CreateFromQuaternion(inverseRotation)
            * Matrix4x4.CreateScale(1f, 1f, -1f);
        return ToRaylib(view);
    }

    /// <summary>
    /// OpenGL perspective projection (clip depth -1..1), same as raylib's own, in Raylib layout.
    /// </summary>
    public static Matrix4x4 Projection(float fovYDegrees, float aspect, float near, float far)
    {
        if (!(fovYDegrees > 0f && fovYDegrees < 180f))
        {
            throw new ArgumentOutOfRangeException(nameof(fovYDegrees), fovYDegrees, "Vertical field of view must be between 0 and 180 degrees.");
        }
        if (!(aspect > 0f) || !float.IsFinite(aspect))
        {
            throw new ArgumentOutOfRangeException(nameof(aspect), aspect, "Aspect ratio must be positive.");
        }
        if (!(near > 0f) || !float.IsFinite(near))
        {
            throw new ArgumentOutOfRangeException(nameof(near), near, "Near plane must be positive.");
        }
        if (!(far > near) || !float.IsFinite(far))
        {
            throw new ArgumentOutOfRangeException(nameof(far), far, "Far plane must lie beyond the near plane.");
        }

        float f = 1f / MathF.Tan(fovYDegrees * (MathF.PI / 360f));
        // Written directly in Raylib layout: row r, column c of the column-vector matrix is M(r+1)(c+1).
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (far + near) / (near - far), 2f * far * near / (near - far),
            0f, 0f, -1f, 0f);
    }

    /// <summary>
    /// Projects a world point to screen pixels (origin top left, Y down) with Raylib-layout
    /// view and projection matrices. Returns false for points behind the camera.
    /// </summary>
    public static bool TryWorldToScreen(Vector3 world, Matrix4x4 view, Matrix4x4 projection, Vector2 screenSize, out Vector2 screen)
    {
        // Raylib layout is column-vector, so transpose back before System.Numerics' row-vector Transform.
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), Matrix4x4.Transpose(projection * view));
        if (clip.W <= 1e-6f)
        {
            screen = default;
            return false;
        }
        float ndcX = clip.X / clip.W;
        float ndcY = clip.Y / clip.W;
        screen = new Vector2((ndcX + 1f) * 0.5f * screenSize.X, (1f - ndcY) * 0.5f * screenSize.Y);
        return true;
    }
}
