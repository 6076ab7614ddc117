namespace Lastdrop.Game;

/// <summary>
/// Marks the ring on which the transport aircraft enters the map: centred on this object, its
/// radius the object's local scale X, <see cref="Offset"/> above it.
/// </summary>
public sealed class AirplaneSpawner : Behaviour
{
    public Vector3 Offset = new(0, 1, 0);

    /// <summary>A random point on the entry ring.</summary>
    public Vector3 SpawnPoint()
    {
        Vector2 r = RandomOnUnitCircle2(transform.localScale.X);
        return transform.position + new Vector3(r.X, 0, r.Y) + Offset;
    }

    /// <summary>A random direction in the plane (a point inside the unit circle, made unit length) times <paramref name="radius"/>.</summary>
    public static Vector2 RandomOnUnitCircle2(float radius)
    {
        Vector2 d;
        // A point at the very centre has no direction: draw again.
        do d = new Vector2(Rand.Range(-1f, 1f), Rand.Range(-1f, 1f));
        while (d.LengthSquared() > 1f || d.LengthSquared() < 1e-6f);
        return Vector2.Normalize(d) * radius;
    }
}
