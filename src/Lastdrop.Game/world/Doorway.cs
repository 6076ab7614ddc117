namespace Lastdrop.Game;

/// <summary>
/// The way into a walk-in building: a point just outside its door and one just inside, and the
/// building's floor plan, so something walking a straight line (the autopilot) can go round by
/// the door instead of into a wall.
/// </summary>
public sealed class Doorway : Behaviour
{
    /// <summary>Half the floor plan (x, z) in the building's own frame.</summary>
    public Vector2 halfSize = new(4f, 4f);
    /// <summary>Where the door stands along the building's own z (its front wall).</summary>
    public float doorZ = -4f;
    /// <summary>How far in front of and behind the door the two points lie.</summary>
    public float step = 1.2f;

    public Vector3 Outside => transform.TransformPoint(new Vector3(0f, 0.2f, doorZ - step));

    public Vector3 Inside => transform.TransformPoint(new Vector3(0f, 0.2f, doorZ + step));

    /// <summary>Whether <paramref name="point"/> lies inside the walls (the building's height doesn't matter).</summary>
    public bool Contains(Vector3 point)
    {
        Vector3 local = transform.InverseTransformPoint(point);
        return MathF.Abs(local.X) < halfSize.X && MathF.Abs(local.Z) < halfSize.Y;
    }

    /// <summary>
    /// The corners to pass, in order, walking from <paramref name="from"/> (out of doors) round
    /// the building to the point in front of its door: none from in front, one from beside it,
    /// two from behind it (on the nearer side).
    /// </summary>
    public void Round(Vector3 from, List<Vector3> into)
    {
        Vector3 local = transform.InverseTransformPoint(from);
        float side = (local.X < 0f ? -1f : 1f) * (halfSize.X + step + 0.5f);
        float front = doorZ - step, back = halfSize.Y + step + 0.5f;
        if (local.Z <= front) return;
        if (MathF.Abs(local.X) <= halfSize.X + 0.5f) into.Add(transform.TransformPoint(new Vector3(side, 0.2f, back)));
        into.Add(transform.TransformPoint(new Vector3(side, 0.2f, front)));
    }

    /// <summary>The doorway of the building <paramref name="point"/> stands in, or null out of doors.</summary>
    public static Doorway? Around(Vector3 point) => Around(point, FindObjectsOfType<Doorway>());

    /// <summary>As <see cref="Around(Vector3)"/>, among <paramref name="all"/> (looked up once for many points).</summary>
    public static Doorway? Around(Vector3 point, Doorway[] all)
    {
        foreach (Doorway d in all)
            if (d.Contains(point)) return d;
        return null;
    }
}
