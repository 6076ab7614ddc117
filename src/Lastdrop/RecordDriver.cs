using System.Globalization;
using Lastdrop.Networking;

namespace Lastdrop;

/// <summary>
/// --record: once the host's server runs, it writes what a spectator is sent into the file until
/// the server stops or the game quits, then logs the file's size and its bytes a minute. Only the
/// first server is recorded: a second would overwrite the first match.
/// </summary>
public sealed class RecordDriver : IWorldSystem
{
    readonly World world;
    readonly string path;
    NetworkServer? server;
    ReplayWriter? writer;
    double startedAt;
    bool done;

    public RecordDriver(World world, string path)
    {
        this.world = world;
        this.path = path;
    }

    public int Order => 905;

    public void OnFrameEnd()
    {
        if (done) return;
        using var scope = world.Enter();
        if (writer is null)
        {
            if (NetworkServer.Current is not { active: true } s) return;
            try
            {
                writer = ReplayWriter.Create(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                done = true;
                world.Log.Error($"The replay {path} can't be written: {e.Message}");
                return;
            }
            server = s;
            startedAt = world.Time.unscaledTimeAsDouble;
            s.StartRecording(writer);
            world.Log.Info($"Recording the match to {path}");
        }
        else if (server is not { active: true } || server.recording != writer) Finish();
    }

    /// <summary>At quit, before the world is taken down: the replay ends on the match as it stood, not on the host leaving it.</summary>
    public void Close() => OnWorldDisposed();

    public void OnWorldDisposed()
    {
        if (writer is null || done) return;
        using var scope = world.Enter();
        if (server is { active: true }) server.StopRecording();
        Finish();
    }

    void Finish()
    {
        done = true;
        writer!.Dispose();
        double minutes = Math.Max(world.Time.unscaledTimeAsDouble - startedAt, 1e-3) / 60.0;
        world.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Recorded {path}: {writer.FileBytes} bytes, {writer.Frames} messages ({writer.MessageBytes} before compression) in {minutes * 60:0.0} s, {writer.FileBytes / minutes:0} bytes a minute"));
    }
}
