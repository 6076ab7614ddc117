namespace Lastdrop.Game;

/// <summary>A bullet that is only seen: it flies straight along its forward and goes after <see cref="lifeTime"/>.</summary>
public sealed class ProjectileMove : Behaviour
{
    /// <summary>Units per second.</summary>
    public float Speed = 100f;
    /// <summary>Seconds before it goes.</summary>
    public float lifeTime = 1f;

    protected override void Start() => Destroy(gameObject, lifeTime);

    protected override void Update() => transform.position += transform.forward * (Speed * Time.deltaTime);
}
