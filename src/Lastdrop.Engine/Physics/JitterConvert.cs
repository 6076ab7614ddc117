/*
 * Converts vectors and rotations for building physics shapes, and converts results such as
 * bounding boxes back.
 */
using System.Runtime.CompilerServices;
using Jitter2.LinearMath;

namespace Lastdrop.Engine;

/// <summary>Zero-cost views between System.Numerics and Jitter2 vectors (same layout, both single precision).</summary>
internal static class JitterConvert
{
    /// <summary>
    /// Reinterprets the bytes of the by-value parameter, so the result is a copy, not an alias of
    /// the caller's vector.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => Unsafe.As<Vector3, JVector>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToV(this JVector v) => Unsafe.As<JVector, Vector3>(ref v);

    /// <summary>
    /// Goes component by component, so it doesn't rely on matching field layout.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToQ(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>
    /// Expects a unit quaternion; AddPrimitive normalizes before calling.
    /// </summary>
    public static JMatrix ToMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJ());
}
