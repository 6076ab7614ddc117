namespace Lastdrop.Game;

/// <summary>A flat circle of line segments around a point, raised 100 units above it (the play zone seen from the air).</summary>
public sealed class CircleRenderer : Behaviour
{
    public int segments = 50;
    /// <summary>Taken from the same object when not set.</summary>
    public LineRenderer? line;

    public const float Raise = 100f;
    public const float StartAngle = 20f;

    protected override void Start()
    {
        if (line == null) line = GetComponent<LineRenderer>();
    }

    public void SetCircle(Vector3 position, float radius)
    {
        transform.position = position + new Vector3(0f, Raise, 0f);
        if (line == null) line = GetComponent<LineRenderer>();
        if (line == null) return;
        int n = Math.Max(1, segments);
        line.useWorldSpace = false;
        line.positionCount = n + 1;
        Vector3[] points = CirclePoints(n, radius);
        for (int i = 0; i <= n; i++) line.SetPosition(i, points[i]);
    }

    /// <summary>The <paramref name="segments"/> + 1 points, from 20° around by 360 ÷ segments each; the last lands on the first.</summary>
    public static Vector3[] CirclePoints(int segments, float radius)
    {
        var points = new Vector3[segments + 1];
        float angle = StartAngle;
        for (int i = 0; i <= segments; i++)
        {
            float a = angle * Mathf.Deg2Rad;
            points[i] = new Vector3(MathF.Sin(a) * radius, 0f, MathF.Cos(a) * radius);
            angle += 360f / segments;
        }
        return points;
    }
}
