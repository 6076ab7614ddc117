namespace Lastdrop.Game;

/// <summary>The main menu's slow circling view of the backdrop.</summary>
public sealed class MenuCamera : Behaviour
{
    public Vector3 Pivot;
    public float Radius = 26f;
    public float Height = 9f;
    public float DegreesPerSecond = 4f;
    float angle = 200f;

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        angle += DegreesPerSecond * Time.deltaTime;
        Place();
    }

    void Place()
    {
        float a = angle * Mathf.Deg2Rad;
        transform.position = Pivot + new Vector3(MathF.Sin(a) * Radius, Height, MathF.Cos(a) * Radius);
        transform.LookAt(Pivot + new Vector3(0, 2.5f, 0));
    }
}
