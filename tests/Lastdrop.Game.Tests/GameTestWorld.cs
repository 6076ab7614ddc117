namespace Lastdrop.Game.Tests;

/// <summary>
/// A fresh headless world for game tests, current on the test's thread until disposed. The
/// frame time is a power of two so game times add up exactly (0.25 s by default).
/// </summary>
public sealed class GameTestWorld : IDisposable
{
    readonly World.WorldScope scope;
    readonly List<string> problems = new();

    public GameTestWorld(float frameTime = 0.25f, string name = "game-test")
    {
        World = new World(name);
        World.Time.fixedFrameTime = frameTime;
        World.Log.LineWritten += (level, line) =>
        {
            if (level != LogLevel.Info) problems.Add(line);
        };
        scope = World.Enter();
    }

    public World World { get; }

    /// <summary>Warnings and errors written to the log so far.</summary>
    public IReadOnlyList<string> Problems => problems;

    public float FrameTime => World.Time.fixedFrameTime!.Value;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Step(0f);
    }

    /// <summary>Steps until game time reaches <paramref name="time"/> (a whole number of frames away).</summary>
    public void StepUntil(float time)
    {
        while (World.Time.time < time) Step();
    }

    public void Dispose()
    {
        scope.Dispose();
        World.Dispose();
    }
}
