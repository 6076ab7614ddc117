namespace Lastdrop.Game;

/// <summary>
/// The main menu's view: a slow circle round the backdrop, or, while a character stands for
/// the preview, a close view of it that sways a little from side to side.
/// </summary>
public sealed class MenuCamera : Behaviour
{
    public Vector3 Pivot;
    public float Radius = 26f;
    public float Height = 9f;
    public float DegreesPerSecond = 4f;
    /// <summary>The character being shown; none, the camera circles.</summary>
    public GameObject? Subject;
    public float SubjectDistance = 3.4f;
    public float SubjectHeight = 1.35f;
    float angle = 200f;
    float sway;

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        angle += DegreesPerSecond * Time.deltaTime;
        sway += Time.deltaTime;
        Place();
    }

    void Place()
    {
        if (Subject != null && Subject.activeInHierarchy)
        {
            Transform s = Subject.transform;
            float a = (MathF.Sin(sway * 0.25f) * 12f + 8f) * Mathf.Deg2Rad;
            // Bodies face +Z.
            Vector3 front = s.rotation * new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            transform.position = s.position + front * SubjectDistance + new Vector3(0, SubjectHeight, 0);
            transform.LookAt(s.position + new Vector3(0, 0.95f, 0));
            return;
        }
        float r = angle * Mathf.Deg2Rad;
        transform.position = Pivot + new Vector3(MathF.Sin(r) * Radius, Height, MathF.Cos(r) * Radius);
        transform.LookAt(Pivot + new Vector3(0, 2.5f, 0));
    }
}
