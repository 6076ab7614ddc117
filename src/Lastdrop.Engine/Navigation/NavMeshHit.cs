namespace Lastdrop.Engine;

/// <summary>The nearest point on the walkable surface found by a sample.</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public int mask;
    public bool hit;
}
