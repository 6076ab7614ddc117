/*
 * Adds rotation helpers to Quaternion that take and return degrees, while the System.Numerics
 * calls beneath work in radians. Builders such as Euler, AngleAxis and LookRotation return new
 * values and keep no state. RotateTowards depends on Angle returning exactly zero for near-equal
 * rotations, and eulerAngles undoes the multiplication order used by Euler.
 */
namespace Lastdrop.Engine;

/// <summary>
/// Rotations as game code uses them. Euler angles are degrees, applied Z, then X, then Y,
/// so yaw (Y) is outermost: Euler(pitch, yaw, roll).
/// </summary>
public static class QuaternionExtensions
{
    extension(Quaternion q)
    {
        public static Quaternion identity => Quaternion.Identity;

        public static Vector3 operator *(Quaternion rotation, Vector3 point) => Vector3.Transform(point, rotation);

        public static Quaternion Euler(float x, float y, float z)
        {
            float d = Mathf.Deg2Rad;
            var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * d);
            var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * d);
            var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * d);
            // System.Numerics composes right-to-left in Concatenate order: qy * qx * qz applies z first.
            return qy * qx * qz;
        }

        public static Quaternion Euler(Vector3 e) => Quaternion.Euler(e.X, e.Y, e.Z);

        public static Quaternion AngleAxis(float degrees, Vector3 axis)
        {
            // An axis of almost no length can't be normalized without dividing by zero, so it
            // yields no rotation.
            if (axis.LengthSquared() < 1e-12f) return Quaternion.Identity;
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * Mathf.Deg2Rad);
        }

        /// <summary>Rotation whose forward (+Z) is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as possible.</summary>
        public static Quaternion LookRotation(Vector3 forward, Vector3 up)
        {
            if (forward.LengthSquared() < 1e-12f) return Quaternion.Identity;
            Vector3 f = Vector3.Normalize(forward);
            Vector3 r = Vector3.Cross(up, f);
            // The cross product also vanishes when up is zero. With forward = (0, 1, 0), UnitY
            // would be parallel again, so UnitX is used and right becomes (0, 0, 1).
            if (r.LengthSquared() < 1e-10f)
            {
                // Looking straight along up: pick any perpendicular right.
                r = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX, f);
            }
            r = Vector3.Normalize(r);
            Vector3 u = Vector3.Cross(f, r);
            // System.Numerics multiplies row vectors, so the rows are the images of the X, Y and Z
            // axes; forward must stay in the third row.
            var m = new Matrix4x4(
                r.X, r.Y, r.Z, 0,
                u.X, u.Y, u.Z, 0,
                f.X, f.Y, f.Z, 0,
                0, 0, 0, 1);
            return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        }

        public static Quaternion LookRotation(Vector3 forward) => Quaternion.LookRotation(forward, Vector3.UnitY);

        public static float Angle(Quaternion a, Quaternion b)
        {
            // q and -q are the same rotation, hence the absolute value. The cap at 1 keeps
            // rounding from pushing Acos into NaN.
            float dot = MathF.Min(MathF.Abs(Quaternion.Dot(a, b)), 1f);
            // Differences under about 0.16 degrees count as zero.
            return dot > 0.999999f ? 0f : MathF.Acos(dot) * 2f * Mathf.Rad2Deg;
        }

        public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
        {
            float angle = Quaternion.Angle(from, to);
            // Avoids dividing by zero below and lands exactly on the target. Otherwise a 90 degree
            // gap with maxDegrees 30 gives a fraction of 1/3.
            if (angle == 0f) return to;
            return Quaternion.SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
        }

        public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);

        public static Quaternion FromToRotation(Vector3 from, Vector3 to)
        {
            Vector3 a = Vector3.Normalize(from), b = Vector3.Normalize(to);
            float dot = Vector3.Dot(a, b);
            if (dot > 0.999999f) return Quaternion.Identity;
            // For opposite vectors the cross product and 1 + dot both approach zero, leaving
            // nothing to normalize. Any perpendicular axis gives a valid half turn; UnitY steps in
            // when a lies along X.
            if (dot < -0.999999f)
            {
                Vector3 axis = Vector3.Cross(Vector3.UnitX, a);
                if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(Vector3.UnitY, a);
                return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
            }
            Vector3 c = Vector3.Cross(a, b);
            // Cross product and 1 + dot are the half-angle quaternion up to scale. From X to Y
            // gives (0, 0, 1, 1), normalized to 90 degrees about Z.
            return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
        }

        public Quaternion normalized => Quaternion.Normalize(q);

        /// <summary>Euler angles in degrees (0..360), the inverse of <c>Quaternion.Euler</c>.</summary>
        public Vector3 eulerAngles
        {
            get
            {
                Quaternion n = Quaternion.Normalize(q);
                // Rotation matrix rows for Y*X*Z order.
                float sinX = 2f * (n.W * n.X - n.Y * n.Z);
                float x, y, z;
                // Within about 0.8 degrees of straight up or down, yaw and roll turn about the
                // same line and can't be told apart. Pitch snaps to 90 degrees either way, roll
                // becomes 0 and yaw carries the combined turn.
                if (MathF.Abs(sinX) >= 0.9999f)
                {
                    x = MathF.CopySign(MathF.PI / 2f, sinX);
                    y = 2f * MathF.Atan2(n.Y, n.W);
                    z = 0f;
                }
                else
                {
                    x = MathF.Asin(sinX);
                    y = MathF.Atan2(2f * (n.W * n.Y + n.X * n.Z), 1f - 2f * (n.X * n.X + n.Y * n.Y));
                    z = MathF.Atan2(2f * (n.W * n.Z + n.X * n.Y), 1f - 2f * (n.X * n.X + n.Z * n.Z));
                }
                return new Vector3(Mathf.Repeat(x * Mathf.Rad2Deg, 360f), Mathf.Repeat(y * Mathf.Rad2Deg, 360f), Mathf.Repeat(z * Mathf.Rad2Deg, 360f));
            }
        }
    }
}
