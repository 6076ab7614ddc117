using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Lastdrop.Raylib.Window;

namespace Lastdrop.Raylib.Tests;

/// <summary>
/// One window for every drawing test. OpenGL answers only on the thread that made the window,
/// so the window lives on a thread of its own and tests hand it work with <see cref="On"/>.
/// </summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 320, Height = 240;

    public static bool HasDisplay => OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    readonly BlockingCollection<Action> work = new();
    readonly Thread thread;
    RaylibWindow? window;
    Exception? openError;

    public WindowFixture()
    {
        var ready = new ManualResetEventSlim();
        thread = new Thread(() =>
        {
            try
            {
                if (HasDisplay) window = new RaylibWindow(Width, Height, vsync: false, msaa: false);
            }
            catch (Exception e)
            {
                openError = e;
            }
            ready.Set();
            foreach (Action a in work.GetConsumingEnumerable()) a();
            window?.Dispose();
        })
        { IsBackground = true, Name = "window" };
        thread.Start();
        ready.Wait();
    }

    /// <summary>Runs <paramref name="job"/> on the window's thread and returns its result (or throws its exception).</summary>
    public T On<T>(Func<RaylibWindow, T> job)
    {
        if (openError is not null) throw new InvalidOperationException("The test window could not be opened.", openError);
        if (window is null) throw new InvalidOperationException("No display for the test window.");
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        work.Add(() =>
        {
            try
            {
                result = job(window);
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            done.Set();
        });
        done.Wait();
        failure?.Throw();
        return result;
    }

    public void On(Action<RaylibWindow> job) => On<object?>(w =>
    {
        job(w);
        return null;
    });

    /// <summary>Puts the window back to its test size; call on the window's thread. The size settles only as events are polled.</summary>
    public static void RestoreSize()
    {
        Raylib_cs.Raylib.SetWindowSize(Width, Height);
        for (int i = 0; i < 200 && !AtTestSize(); i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            Raylib_cs.Raylib.EndDrawing();
        }
    }

    /// <summary>Both the window and its drawing surface have the test size.</summary>
    public static bool AtTestSize()
    {
        return Raylib_cs.Raylib.GetScreenWidth() == Width && Raylib_cs.Raylib.GetScreenHeight() == Height
            && Raylib_cs.Raylib.GetRenderWidth() == Width && Raylib_cs.Raylib.GetRenderHeight() == Height;
    }

    public void Dispose()
    {
        work.CompleteAdding();
        thread.Join(TimeSpan.FromSeconds(10));
    }
}

[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<WindowFixture>
{
    public const string Name = "window";
}
