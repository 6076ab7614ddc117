namespace Lastdrop.Game;

/// <summary>
/// Ray queries for cameras that must not see their own character: hits on colliders inside
/// <c>ignore</c>'s hierarchy and on triggers are passed over.
/// </summary>
internal static class CameraRays
{
    /// <summary>The nearest solid hit along the ray that is not part of <paramref name="ignore"/>.</summary>
    public static bool Nearest(Vector3 origin, Vector3 direction, float maxDistance, Transform? ignore, int layerMask, out RaycastHit nearest)
    {
        nearest = default;
        bool got = false;
        foreach (RaycastHit hit in Physics.RaycastAll(origin, direction, maxDistance, layerMask, QueryTriggerInteraction.Ignore))
        {
            if (ignore is not null && hit.transform.IsChildOf(ignore)) continue;
            if (got && hit.distance >= nearest.distance) continue;
            nearest = hit;
            got = true;
        }
        return got;
    }

    /// <summary>
    /// Where a camera wanting to be at <paramref name="wanted"/> may stand when seen from
    /// <paramref name="pivot"/>: the wanted point, or <paramref name="radius"/> short of the first
    /// wall in between (never behind the pivot).
    /// </summary>
    public static Vector3 Clear(Vector3 pivot, Vector3 wanted, float radius, Transform? ignore, int layerMask, out bool blocked)
    {
        blocked = false;
        Vector3 offset = wanted - pivot;
        float length = offset.Length();
        if (length < 1e-5f) return wanted;
        Vector3 dir = offset / length;
        float reach = length + MathF.Max(0f, radius);
        if (!Nearest(pivot, dir, reach, ignore, layerMask, out RaycastHit hit)) return wanted;
        blocked = true;
        return pivot + dir * MathF.Max(0f, MathF.Min(length, hit.distance - radius));
    }
}
