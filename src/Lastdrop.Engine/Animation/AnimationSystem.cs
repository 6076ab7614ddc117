namespace Lastdrop.Engine;

/// <summary>
/// Evaluates every enabled animator of a world once a frame, after Update and the routines
/// and before LateUpdate, so LateUpdate sees (and may adjust) this frame's pose.
/// </summary>
public sealed class AnimationSystem : IWorldSystem
{
    readonly World world;
    readonly List<Animator> animators = new();
    Animator[] order = [];
    bool changed;

    public AnimationSystem(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        this.world = world;
        world.AddSystem(this);
    }

    public int Order => 500;

    public int AnimatorCount => animators.Count;

    internal void Add(Animator a)
    {
        animators.Add(a);
        changed = true;
    }

    internal void Remove(Animator a)
    {
        if (animators.Remove(a)) changed = true;
    }

    public void OnBeforeLateUpdate()
    {
        if (changed)
        {
            order = animators.ToArray();
            changed = false;
        }
        float dt = world.Time.deltaTime;
        foreach (Animator a in order)
        {
            // One switched off by an event of another this frame waits.
            if (!a.isActiveAndEnabled) continue;
            try
            {
                a.Update(dt);
            }
            catch (Exception e)
            {
                world.ReportException(a, e);
            }
        }
    }
}
