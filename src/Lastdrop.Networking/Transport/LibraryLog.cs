using LiteNetLib;

namespace Lastdrop.Networking;

/// <summary>
/// Silences the transport library's own log. Left alone it prints to the console, stack traces
/// and all, beside our own sentence for the same failure (a port already in use). Each failure
/// it reports also reaches us as a result or an event, which we put in our own words.
/// </summary>
sealed class LibraryLog : INetLogger
{
    static int installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref installed, 1) == 0) NetDebug.Logger = new LibraryLog();
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args) { }
}
