namespace Lastdrop.Game;

/// <summary>A flash: its renderers and lights go out after <see cref="lifeTime"/>; whoever made it destroys it.</summary>
public sealed class FadeOut : Behaviour
{
    public float lifeTime = 0.06f;
    float bornAt;

    protected override void Start() => bornAt = Time.time;

    protected override void Update()
    {
        if (Time.time - bornAt < lifeTime) return;
        foreach (Renderer r in GetComponentsInChildren<Renderer>()) r.enabled = false;
        foreach (Light l in GetComponentsInChildren<Light>()) l.enabled = false;
        enabled = false;
    }
}
