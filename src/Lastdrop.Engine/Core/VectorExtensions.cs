/*
 * Adds lower-case names, axis constants and geometric helpers to Vector3, as pure functions except
 * for SmoothDamp, which updates the caller's velocity. Helpers that divide by a length test it
 * first and return a defined fallback for near-zero input.
 */
namespace Lastdrop.Engine;

/// <summary>
/// The vector vocabulary game code is written in. The world is left-handed and Y-up:
/// +X right, +Y up, +Z forward.
/// </summary>
public static class VectorExtensions
{
    extension(Vector3 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector3 normalized
        {
            get
            {
                float m = v.Length();
                return m > 1e-5f ? v / m : Vector3.Zero;
            }
        }
        public float x => v.X;
        public float y => v.Y;
        public float z => v.Z;

        public static Vector3 zero => Vector3.Zero;
        public static Vector3 one => Vector3.One;
        public static Vector3 up => Vector3.UnitY;
        public static Vector3 down => -Vector3.UnitY;
        public static Vector3 forward => Vector3.UnitZ;
        public static Vector3 back => -Vector3.UnitZ;
        public static Vector3 right => Vector3.UnitX;
        public static Vector3 left => -Vector3.UnitX;

        public Vector3 WithY(float y) => new(v.X, y, v.Z);
        public Vector2 xz => new(v.X, v.Z);

        public static float Angle(Vector3 from, Vector3 to)
        {
            float d = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
            // Without a direction on both sides there is no angle, so zero is returned instead of
            // dividing by almost nothing.
            if (d < 1e-15f) return 0f;
            // Rounding can push the cosine of parallel vectors just past 1, where Acos returns
            // NaN.
            float c = Math.Clamp(Vector3.Dot(from, to) / d, -1f, 1f);
            return MathF.Acos(c) * Mathf.Rad2Deg;
        }

        public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
        {
            float a = Vector3.Angle(from, to);
            float s = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
            // Parallel or opposite vectors have no turning side, so they count as positive and 180
            // stays 180. From +Z to +X about +Y gives +90.
            return a * (s == 0 ? 1 : s);
        }

        public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
        {
            Vector3 d = target - current;
            float m = d.Length();
            // Returns the target exactly when it is within reach, so repeated calls arrive without
            // overshoot: from 0 to 10 by 3 gives 3, 6, 9, 10.
            if (m <= maxDelta || m < 1e-6f) return target;
            return current + d / m * maxDelta;
        }

        public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
        {
            float sq = planeNormal.LengthSquared();
            if (sq < 1e-12f) return vector;
            // Dividing by the squared length lets the normal have any length: (1,2,0) against
            // (0,2,0) gives 4 / 4 = 1, leaving (1,0,0).
            return vector - planeNormal * (Vector3.Dot(vector, planeNormal) / sq);
        }

        public static Vector3 Project(Vector3 vector, Vector3 onNormal)
        {
            float sq = onNormal.LengthSquared();
            if (sq < 1e-12f) return Vector3.Zero;
            return onNormal * (Vector3.Dot(vector, onNormal) / sq);
        }

        public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

        public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
        {
            float sq = vector.LengthSquared();
            // Compares squares so that the root is taken only when the vector must be shortened.
            if (sq > maxLength * maxLength) return vector / MathF.Sqrt(sq) * maxLength;
            return vector;
        }

        public static Vector3 Slerp(Vector3 a, Vector3 b, float t)
        {
            t = Math.Clamp(t, 0f, 1f);
            float ma = a.Length(), mb = b.Length();
            // A near-zero vector has no direction to turn from or to, so this falls back to a
            // straight blend.
            if (ma < 1e-6f || mb < 1e-6f) return Vector3.Lerp(a, b, t);
            Vector3 na = a / ma, nb = b / mb;
            float dot = Math.Clamp(Vector3.Dot(na, nb), -1f, 1f);
            float theta = MathF.Acos(dot) * t;
            // The part of b's direction at right angles to a's; once normalized, the two form the
            // axes of the circle that the result turns along.
            Vector3 rel = nb - na * dot;
            rel = rel.LengthSquared() > 1e-12f ? Vector3.Normalize(rel) : Vector3.Zero;
            Vector3 dir = na * MathF.Cos(theta) + rel * MathF.Sin(theta);
            // Length is blended separately from direction: halfway from (2,0,0) to (0,4,0) points
            // at 45 degrees with length 3.
            return dir * (ma + (mb - ma) * t);
        }

        // Each axis is smoothed on its own. The caller must keep the velocity between calls, since
        // each call continues from it.
        public static Vector3 SmoothDamp(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime, float deltaTime)
        {
            float x = velocity.X, y = velocity.Y, z = velocity.Z;
            var r = new Vector3(
                Mathf.SmoothDamp(current.X, target.X, ref x, smoothTime, deltaTime),
                Mathf.SmoothDamp(current.Y, target.Y, ref y, smoothTime, deltaTime),
                Mathf.SmoothDamp(current.Z, target.Z, ref z, smoothTime, deltaTime));
            velocity = new Vector3(x, y, z);
            return r;
        }
    }
}
