using System.Diagnostics;
using Lastdrop.Game;
using Lastdrop.Networking;

namespace Lastdrop.Attacks;

/// <summary>
/// The game's own client, headless, joined to a host by address, with its frames stepped here
/// so an attack can say what an honest client never would between them.
/// </summary>
public sealed class HostileClient : IDisposable
{
    readonly GameRunner runner;
    readonly Stopwatch wall = Stopwatch.StartNew();
    readonly string prefs;
    double previous;

    public HostileClient(string address, int port, string name)
    {
        GameContent.Register();
        prefs = Path.Combine(Path.GetTempPath(), $"lastdrop-attacker-{Environment.ProcessId}-{Guid.NewGuid():N}.db");
        runner = new GameRunner(new GameOptions
        {
            Headless = true,
            PrefsFile = prefs,
            Session = new SessionOptions { Mode = SessionMode.Join, Address = address, Port = port, Name = name, Ready = true },
        });
        runner.World.Log.ToConsole = false;
        runner.World.Skinning.enabled = false;
        runner.LoadFirstScene();
    }

    public World World => runner.World;

    /// <summary>Runs <paramref name="action"/> inside the client's world (its objects, its registry).</summary>
    public T In<T>(Func<T> action)
    {
        using (World.Enter()) return action();
    }

    public void In(Action action)
    {
        using (World.Enter()) action();
    }

    /// <summary>One frame at the wall clock's pace (about 60 a second).</summary>
    public void Step()
    {
        double now = wall.Elapsed.TotalSeconds;
        World.Step((float)Math.Max(now - previous, 1e-3));
        previous = now;
        runner.AfterFrame(1.0 / 60);
        Thread.Sleep(15);
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="seconds"/> pass.</summary>
    public bool StepUntil(Func<bool> condition, double seconds)
    {
        double end = wall.Elapsed.TotalSeconds + seconds;
        while (wall.Elapsed.TotalSeconds < end)
        {
            Step();
            if (In(condition)) return true;
        }
        return false;
    }

    public bool Connected => In(() => World.GetService<NetworkClient>() is { isConnected: true });

    /// <summary>This client's own character, once the host made it.</summary>
    public CharacterSystem? Mine => In(() => EngineObject.FindObjectsOfType<CharacterSystem>().FirstOrDefault(c => c.IsMine));

    public void Dispose()
    {
        runner.Dispose();
        foreach (string f in new[] { prefs, prefs + "-wal", prefs + "-shm" })
            if (File.Exists(f)) File.Delete(f);
    }
}
