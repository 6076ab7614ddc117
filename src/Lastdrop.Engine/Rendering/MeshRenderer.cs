/*
 * Reports the world-space box of the object's mesh, found through a cached filter, or a zero-size
 * box at its position without one.
 */
namespace Lastdrop.Engine;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its material.</summary>
public sealed class MeshRenderer : Renderer
{
    MeshFilter? filter;

    /// <summary>
    /// A missing or destroyed cached filter triggers a fresh lookup.
    /// </summary>
    public MeshFilter? Filter => filter is not null && !filter.destroyed ? filter : filter = GetComponent<MeshFilter>();

    public override Bounds bounds
    {
        get
        {
            Mesh? m = Filter?.sharedMesh;
            if (m is null) return new Bounds(transform.position, Vector3.Zero);
            Bounds local = m.bounds;
            Matrix4x4 w = transform.localToWorldMatrix;
            var b = new Bounds(Vector3.Transform(local.center, w), Vector3.Zero);
            Vector3 e = local.extents;
            for (int i = 0; i < 8; i++)
            {
                // Bits 0, 1 and 2 of i choose the X, Y and Z signs: 5 gives (+X, -Y, +Z).
                var corner = local.center + new Vector3((i & 1) == 0 ? -e.X : e.X, (i & 2) == 0 ? -e.Y : e.Y, (i & 4) == 0 ? -e.Z : e.Z);
                b.Encapsulate(Vector3.Transform(corner, w));
            }
            return b;
        }
    }
}
