namespace Lastdrop.Game;

/// <summary>Whether one thing can see another: a physics ray between them that only their own colliders (and triggers) touch.</summary>
public static class SightLine
{
    /// <summary>
    /// True when the segment <paramref name="from"/>–<paramref name="to"/> meets nothing but
    /// colliders under <paramref name="self"/>'s or <paramref name="target"/>'s root.
    /// </summary>
    public static bool Clear(Vector3 from, Vector3 to, Transform? self, Transform? target)
    {
        Vector3 d = to - from;
        float length = d.Length();
        if (!float.IsFinite(length)) return false;
        if (length < 1e-4f) return true;
        Transform? mine = self != null ? self.root : null, theirs = target != null ? target.root : null;
        foreach (RaycastHit hit in Physics.RaycastAll(from, d / length, length, queryTriggerInteraction: QueryTriggerInteraction.Ignore))
        {
            if (hit.collider == null) continue;
            Transform root = hit.collider.transform.root;
            if (root == mine || root == theirs) continue;
            return false;
        }
        return true;
    }
}
