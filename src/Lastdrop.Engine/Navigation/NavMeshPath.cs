/*
 * Holds the outcome of a path query: NavMeshData.CalculatePath empties and refills the corner list
 * and sets the status, so one instance can serve query after query.
 */
namespace Lastdrop.Engine;

/// <summary>A path as corner points from the start to the end.</summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> cornerList = new();

    /// <summary>
    /// Copies the list into a new array on each read, so fetch it once before looping.
    /// </summary>
    public Vector3[] corners => cornerList.ToArray();

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>
    /// Corners that don't fit in results are left out.
    /// </summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        int n = Math.Min(results.Length, cornerList.Count);
        cornerList.CopyTo(0, results, 0, n);
        return n;
    }

    public void ClearCorners()
    {
        cornerList.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Length along the corners.</summary>
    public float Length()
    {
        float l = 0f;
        for (int i = 1; i < cornerList.Count; i++) l += Vector3.Distance(cornerList[i - 1], cornerList[i]);
        return l;
    }
}
