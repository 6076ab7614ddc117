/*
 * Keeps a tree of local poses and derives world poses from it on demand. Setters store local
 * values and call MarkDirty, which flags the subtree; world readers call Refresh, which brings the
 * ancestors up to date first and then caches. Both rely on one rule: when a transform is dirty, so
 * are its descendants. SetParent changes the tree and keeps child lists, scene roots, template
 * marks and activation in step with it. Code that edits a child list directly must bump
 * hierarchyVersion itself.
 */
namespace Lastdrop.Engine;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent, with the world
/// forms computed lazily and cached until something above changes.
/// </summary>
public sealed class Transform : Component
{
    Vector3 localPos;
    Quaternion localRot = Quaternion.Identity;
    Vector3 localScl = Vector3.One;
    Transform? parentTransform;
    internal readonly List<Transform> children = new();
    /// <summary>
    /// Bumped whenever the children change, or one of them is shown, hidden or given a rectangle:
    /// the user interface keeps each element's visible children until this moves.
    /// </summary>
    internal int hierarchyVersion;

    /// <summary>
    /// Starts true so that the first world read computes the cache instead of returning these
    /// initial values.
    /// </summary>
    bool dirty = true;
    Vector3 worldPos;
    Quaternion worldRot = Quaternion.Identity;
    Vector3 worldScale = Vector3.One;

    /// <summary>Bumped on every change of this transform's own local values.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            Transform t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    /// <summary>
    /// This is the live list, not a copy: reparenting a child while enumerating it makes the
    /// enumerator throw, so copy it first as DetachChildren does.
    /// </summary>
    public IReadOnlyList<Transform> Children => children;

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        // Normalized on entry because Refresh multiplies rotations down the chain, where a
        // non-unit length would distort the points they turn.
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => localRot.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return worldPos; }
        set
        {
            // Stored in the parent's space, so the object lands on the given world point now but
            // still follows later moves of the parent.
            localPos = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            Quaternion v = Quaternion.Normalize(value);
            // World rotation is parent * local, so the local part is the parent's inverse times
            // the wanted rotation, in that order.
            localRot = parentTransform is null ? v : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * v);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    /// <summary>
    /// A per-axis product of the scales up the chain that ignores rotation, so the skew of a
    /// rotated child under an unevenly scaled parent does not appear in it.
    /// </summary>
    public Vector3 lossyScale { get { Refresh(); return worldScale; } }

    public Vector3 forward
    {
        get => rotation * Vector3.UnitZ;
        set => rotation = Quaternion.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => rotation * Vector3.UnitX;
    public Vector3 up => rotation * Vector3.UnitY;

    /// <summary>Local-to-world matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            Refresh();
            // Scale × rotation × translation, composed in place: the renderer reads this for every drawn part each frame.
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(worldRot);
            Vector3 s = worldScale;
            // With row vectors, each of the first three rows is where one local axis lands, so
            // multiplying a whole row scales along that local axis before the rotation.
            m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
            m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
            m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
            m.M41 = worldPos.X; m.M42 = worldPos.Y; m.M43 = worldPos.Z;
            return m;
        }
    }

    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        rotation = r;
        position = p;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(newParent, parentTransform)) return;
        // Starts at the new parent itself, so parenting to oneself is refused too. A cycle would
        // make root loop forever and Refresh recurse without end.
        for (Transform? t = newParent; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, this)) throw new InvalidOperationException("A transform cannot be its own ancestor.");

        // Read the world pose while the old parent is still linked; after the relink, a dirty
        // transform would be computed against the new parent.
        Vector3 wp = position;
        Quaternion wr = rotation;
        Vector3 ws = lossyScale;
        GameObject go = gameObject;
        Scene? oldScene = go.Scene;

        // Only parentless objects sit in a scene's root list, so a root leaves its scene here and
        // a child leaves its parent's list.
        if (parentTransform is null) go.scene?.RemoveRoot(go);
        else
        {
            parentTransform.children.Remove(this);
            parentTransform.hierarchyVersion++;
        }

        parentTransform = newParent;
        if (newParent is null)
        {
            // An object becoming a root stays in the scene it was in. Failing that, a template
            // stays outside any scene and other objects go to the scene for new objects.
            go.scene = oldScene ?? (go.isTemplate ? null : go.world.Scenes.SceneForNewObjects);
            go.scene?.AddRoot(go);
        }
        else
        {
            newParent.children.Add(this);
            newParent.hierarchyVersion++;
            // A child holds no scene of its own; the field is set only while the object is a root.
            go.scene = null;
            if (newParent.gameObject.isTemplate) MarkTemplate(go);
        }

        // When false, the local values stay as they are, so the object shifts to the same offset
        // under its new parent.
        if (worldPositionStays)
        {
            if (newParent is null)
            {
                localPos = wp; localRot = wr; localScl = ws;
            }
            else
            {
                localPos = newParent.InverseTransformPoint(wp);
                localRot = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                Vector3 ps = newParent.lossyScale;
                // Undoes the per-axis product in Refresh: a world scale of 6 under a parent scale
                // of 2 becomes a local 3.
                localScl = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        // Comes last because it can run component callbacks, which must see the finished links and
        // pose.
        if (!go.destroyed) go.world.RefreshActivation(go);
    }

    static void MarkTemplate(GameObject go)
    {
        go.isTemplate = true;
        foreach (Transform c in go.transform.children) MarkTemplate(c.gameObject);
    }

    /// <summary>
    /// A divisor near zero returns the value undivided, so a parent flattened on one axis yields
    /// finite numbers instead of infinity or NaN.
    /// </summary>
    static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-8f ? a : a / b;

    /// <summary>
    /// Follows exact names one level per part, so "Body/Arm" needs a direct child Body with a
    /// direct child Arm. The first match among siblings is taken without backtracking, and a
    /// missing part gives null.
    /// </summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform c in current.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree by name.</summary>
    public Transform? FindDeep(string childName)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match under the
        // first child beats a direct second child. This transform's own name is not tested.
        foreach (Transform c in children)
        {
            if (c.gameObject.name == childName) return c;
            Transform? d = c.FindDeep(childName);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>
    /// True for the transform itself as well as for its ancestors.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    public Vector3 TransformPoint(Vector3 p)
    {
        Refresh();
        return worldPos + worldRot * (p * worldScale);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Refresh();
        // Reverses TransformPoint step by step: remove the position, then the rotation, then the
        // scale.
        Vector3 local = Quaternion.Inverse(worldRot) * (p - worldPos);
        return new Vector3(SafeDiv(local.X, worldScale.X), SafeDiv(local.Y, worldScale.Y), SafeDiv(local.Z, worldScale.Z));
    }

    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    public Vector3 TransformVector(Vector3 v) { Refresh(); return worldRot * (v * worldScale); }

    /// <summary>
    /// Self turns the offset by this rotation but does not scale it, so a translation of 1 moves
    /// one world unit whatever the scale.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion q = Quaternion.Euler(eulers);
        // Multiplying on the right turns about the object's own axes; on the left, about the
        // world's.
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        // A world axis is first expressed in this object's frame, so the same right-hand
        // multiplication serves both spaces.
        Quaternion q = Quaternion.AngleAxis(angle, relativeTo == Space.Self ? axis : InverseTransformDirection(axis));
        localRotation = localRot * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion q = Quaternion.AngleAxis(angle, axis);
        // Swings the offset from the point, then the next line turns the object by the same
        // amount, so it keeps the same side towards the point.
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 d = worldPosition - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is left
        // alone.
        if (d.LengthSquared() > 1e-12f) rotation = Quaternion.LookRotation(d, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void DetachChildren()
    {
        // Iterates a copy because SetParent removes each child from this list.
        foreach (Transform c in children.ToArray()) c.SetParent(null, true);
    }

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null) return;
        var list = parentTransform.children;
        list.Remove(this);
        // Clamped after the removal, so the count is the last slot: with three siblings, index 5
        // becomes 2. Roots are ignored above.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parentTransform.hierarchyVersion++;
    }

    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? 0;

    /// <summary>Links a freshly copied child under its copied parent; no activation, no scene bookkeeping.</summary>
    internal void AttachAsChildRaw(Transform newParent)
    {
        // Does not unlink from an earlier parent, so the transform must not have one yet.
        parentTransform = newParent;
        newParent.children.Add(this);
        newParent.hierarchyVersion++;
        MarkDirty();
    }

    internal void CopyLocalFrom(Transform src)
    {
        localPos = src.localPos;
        localRot = src.localRot;
        localScl = src.localScl;
        MarkDirty();
    }

    void MarkDirty()
    {
        version++;
        // Stopping here is sound because descendants of a dirty transform are already dirty. The
        // version rises first, so repeated writes with no read between them still count.
        if (dirty) return;
        dirty = true;
        foreach (Transform c in children) c.MarkDirty();
    }

    void Refresh()
    {
        if (!dirty) return;
        if (parentTransform is null)
        {
            worldPos = localPos;
            worldRot = localRot;
            worldScale = localScl;
        }
        else
        {
            parentTransform.Refresh();
            worldRot = Quaternion.Normalize(parentTransform.worldRot * localRot);
            worldScale = parentTransform.worldScale * localScl;
            // The parent's scale applies before its rotation: a local (1,0,0) under an unrotated
            // parent at (10,0,0) with scale 2 lands at (12,0,0).
            worldPos = parentTransform.worldPos + parentTransform.worldRot * (localPos * parentTransform.worldScale);
        }
        dirty = false;
    }
}
