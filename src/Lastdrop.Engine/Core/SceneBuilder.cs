namespace Lastdrop.Engine;

/// <summary>
/// Builds a scene's objects. <see cref="Build"/> yields progress (0..1) between chunks of work,
/// so an asynchronous load spreads the build over frames and a plain load runs it through.
/// </summary>
public abstract class SceneBuilder
{
    public abstract string Name { get; }

    public abstract IEnumerable<float> Build(Scene scene);
}
