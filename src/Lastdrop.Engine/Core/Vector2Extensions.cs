/*
 * Gives Vector2 lower-case names for lengths and common constants by forwarding to the built-in
 * members.
 */
namespace Lastdrop.Engine;

/// <summary>2D vector vocabulary (screen, UI, the ground plane).</summary>
public static class Vector2Extensions
{
    extension(Vector2 v)
    {
        public float magnitude => v.Length();
        public float sqrMagnitude => v.LengthSquared();
        public Vector2 normalized
        {
            get
            {
                float m = v.Length();
                // A vector of length 1e-5 or less yields zero rather than NaN or a direction made
                // of rounding noise.
                return m > 1e-5f ? v / m : Vector2.Zero;
            }
        }
        public static Vector2 zero => Vector2.Zero;
        public static Vector2 one => Vector2.One;
        public static Vector2 up => Vector2.UnitY;
        public static Vector2 right => Vector2.UnitX;
    }
}
