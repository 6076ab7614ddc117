namespace Lastdrop.Engine.Tests;

/// <summary>A fresh headless world with a fixed frame time, current for the test's thread until disposed.</summary>
public sealed class TestWorld : IDisposable
{
    readonly World.WorldScope scope;

    public TestWorld(float frameTime = 0.02f, string name = "test")
    {
        World = new World(name);
        World.Time.fixedFrameTime = frameTime;
        scope = World.Enter();
    }

    public World World { get; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(0f);
    }

    public void Advance(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / World.Time.fixedFrameTime!.Value - 1e-4f);
        Step(frames);
    }

    public void Dispose()
    {
        scope.Dispose();
        World.Dispose();
    }
}
