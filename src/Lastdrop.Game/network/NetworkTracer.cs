namespace Lastdrop.Game;

/// <summary>
/// A one-line read-out of this peer's outgoing traffic at the upper left while a transport runs:
/// all bytes the socket sent and the game's own message bytes, each with its rate over the last
/// whole second.
/// </summary>
public sealed class NetworkTracer : Behaviour
{
    public const int FontSize = 13;

    /// <summary>The counters at the last sample and the time it was taken.</summary>
    long totalSampled, userSampled;
    float timeSampled = float.NegativeInfinity;
    long totalPerSecond, userPerSecond;
    long totalShown = -1, userShown = -1, totalRateShown = -1, userRateShown = -1;
    string text = "";
    readonly GUIStyle style = new() { fontSize = FontSize, alignment = TextAnchor.UpperLeft, normal = { textColor = Color.white } };

    /// <summary>The last line drawn ("" before the first).</summary>
    public string Text => text;

    public static string Line(long total, long totalPerSecond, long user, long userPerSecond)
        => "Total byte (" + total + "):" + totalPerSecond + "/sec | User byte (" + user + "):" + userPerSecond + "/sec";

    protected override void OnGUI()
    {
        NetworkManager? net = NetworkManager.singleton;
        if (net == null || !net.transportActive) return;
        TransportTraffic traffic = net.Traffic;
        long total = traffic.TotalBytesSent, user = traffic.UserBytesSent;
        float now = Time.unscaledTime;
        if (float.IsNegativeInfinity(timeSampled))
        {
            (totalSampled, userSampled, timeSampled) = (total, user, now);
        }
        else if (now - timeSampled >= 1f)
        {
            totalPerSecond = total - totalSampled;
            userPerSecond = user - userSampled;
            (totalSampled, userSampled, timeSampled) = (total, user, now);
        }
        // The counters move nearly every frame, but the line is only remade when they do.
        if (total != totalShown || user != userShown || totalPerSecond != totalRateShown || userPerSecond != userRateShown)
        {
            (totalShown, userShown, totalRateShown, userRateShown) = (total, user, totalPerSecond, userPerSecond);
            text = Line(total, totalPerSecond, user, userPerSecond);
        }
        GUI.Label(new Rect(0, 0, Screen.width, Screen.height), text, style);
    }
}
