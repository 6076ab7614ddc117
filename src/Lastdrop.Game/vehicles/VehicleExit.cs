namespace Lastdrop.Game;

/// <summary>Where a character who leaves a vehicle stands: free ground beside it, never in a wall or under the terrain.</summary>
public static class VehicleExit
{
    const float Radius = 0.35f, Height = 1.8f;

    /// <summary>
    /// The first spot of the doors' side, the other side, behind and in front (then the corners)
    /// whose ground a capsule of a character's size stands on freely; the vehicle's roof when
    /// none is free.
    /// </summary>
    public static Vector3 FreeGroundBeside(Vehicle car, CharacterController? body)
    {
        Bounds box = Extent(car);
        Transform t = car.transform;
        Vector3 local = LocalHalfSize(car);
        float hx = local.X + Radius + 0.4f, hz = local.Z + Radius + 0.4f;
        Span<Vector3> sides = stackalloc Vector3[]
        {
            new(-hx, 0, 0), new(hx, 0, 0), new(0, 0, -hz), new(0, 0, hz),
            new(-hx, 0, -hz), new(hx, 0, -hz), new(-hx, 0, hz), new(hx, 0, hz),
        };
        float top = box.max.Y + 0.5f;
        foreach (Vector3 side in sides)
        {
            Vector3 p = t.TransformPoint(side);
            if (Ground(new Vector3(p.X, top + 2f, p.Z), top + 40f, out Vector3 ground) && ground.Y <= top && Free(ground)) return ground;
        }
        return new Vector3(t.position.X, top, t.position.Z);
    }

    static bool Ground(Vector3 from, float length, out Vector3 point)
    {
        bool hit = Physics.Raycast(from, Vector3.down, out RaycastHit h, length, HitMark.WalkMask, QueryTriggerInteraction.Ignore);
        point = hit ? h.point : default;
        // Someone already standing there (a rider who got out first) is no ground to put another on.
        return hit && h.collider is not CharacterController;
    }

    /// <summary>A standing capsule just above <paramref name="ground"/> touches nothing (characters, walls, the vehicle).</summary>
    static bool Free(Vector3 ground)
        => !Physics.CheckCapsule(ground + Vector3.up * (Radius + 0.05f), ground + Vector3.up * (Height - Radius), Radius, HitMark.WalkMask, QueryTriggerInteraction.Ignore);

    /// <summary>Half the size of the vehicle's solid boxes in its own frame.</summary>
    static Vector3 LocalHalfSize(Vehicle car)
    {
        Transform t = car.transform;
        Vector3 half = new(0.5f, 0.5f, 0.5f);
        foreach (BoxCollider c in car.GetComponentsInChildren<BoxCollider>())
        {
            if (c.isTrigger) continue;
            for (int i = 0; i < 8; i++)
            {
                Vector3 corner = c.center + Vector3.Multiply(c.size * 0.5f, new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1));
                Vector3 p = t.InverseTransformPoint(c.transform.TransformPoint(corner));
                half = Vector3.Max(half, Vector3.Abs(p));
            }
        }
        return half;
    }

    /// <summary>The box round the vehicle's solid colliders.</summary>
    public static Bounds Extent(Vehicle car)
    {
        bool any = false;
        Bounds b = new(car.transform.position, Vector3.Zero);
        foreach (Collider c in car.GetComponentsInChildren<Collider>())
        {
            if (c.isTrigger || c is WheelCollider) continue;
            if (!any) b = c.bounds;
            else b.Encapsulate(c.bounds);
            any = true;
        }
        return b;
    }
}
