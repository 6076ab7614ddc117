namespace Lastdrop.Networking;

// Recording a match: a recorder is a connection that no transport carries. It is sent exactly
// what a spectating client would be (the scene, every object when it is ready, then the stream)
// and writes each message with its time; it takes no seat, owns nothing and says nothing back.
public sealed partial class NetworkServer
{
    sealed class Recorder(NetworkServer server, ReplayWriter writer, double start)
    {
        public readonly ReplayWriter writer = writer;
        public NetworkConnection connection = null!;
        // A scene message went out: like a client that has loaded it, report ready next frame.
        public bool wantsReady;

        public void Deliver(ReadOnlySpan<byte> message, int channel)
        {
            if (message.Length > 0 && message[0] == MessageIds.Scene) wantsReady = true;
            writer.Write(server.world.Time.unscaledTime - start, channel, message);
        }
    }

    readonly List<Recorder> recorders = new();

    /// <summary>The recording in progress, if any.</summary>
    public ReplayWriter? recording => recorders.Count > 0 ? recorders[0].writer : null;

    /// <summary>Starts writing what a spectator is sent into <paramref name="writer"/>; <see cref="StopRecording"/> or stopping the server closes it.</summary>
    public void StartRecording(ReplayWriter writer)
    {
        if (!active) throw new InvalidOperationException("The server is not running.");
        var r = new Recorder(this, writer, world.Time.unscaledTime);
        r.connection = new NetworkConnection(-1 - recorders.Count, "recorder", null, r.Deliver, world.Log) { server = this };
        recorders.Add(r);
        r.connection.sceneSent = sceneName;
        SendSystem(r.connection, MessageIds.Scene, w => w.WriteString(sceneName));
        world.Log.Info("Server: recording the match.");
    }

    /// <summary>Closes every recording (the file ends with its closing frame).</summary>
    public void StopRecording()
    {
        foreach (Recorder r in recorders)
        {
            r.connection.isReady = false;
            r.connection.isConnected = false;
            r.writer.Dispose();
            world.Log.Info($"Server: recording closed ({r.writer.Frames} messages, {r.writer.FileBytes} bytes).");
        }
        recorders.Clear();
    }

    void ReadyRecorders()
    {
        foreach (Recorder r in recorders)
        {
            if (!r.wantsReady || changingScene) continue;
            r.wantsReady = false;
            SetClientReady(r.connection);
        }
    }
}
