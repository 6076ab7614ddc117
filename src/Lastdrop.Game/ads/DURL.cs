using System.Collections;

namespace Lastdrop.Game;

/// <summary>
/// The one scene-surviving fetcher of the remote text: takes the store link, the ad agent's key
/// and a control number from it, starts the agent with the key, loads the top banner, and
/// offers link and level operations to buttons. One download serves the three readers.
/// </summary>
public sealed class DURL : Behaviour
{
    public const string LinkStart = "LinkBegin", LinkEnd = "LinkIDLast";
    public const string KeyStart = "appkey", KeyEnd = "xxx";
    public const string ControlStart = "control", ControlEnd = "int";

    public static string MorlanLink = "";
    public static string AppKey = "";
    public static int val;
    static DURL? _instance;

    public static DURL? instance => _instance;

    /// <summary>The download has ended and its text (or the fallback) is in <see cref="data"/>.</summary>
    public bool settledText => settled is not null;

    /// <summary>Address of the remote text.</summary>
    public string url = "";
    public string Control = "";
    public string data = "";
    public int co = 1;
    /// <summary>The whole answer must be in within this; the splash never waits for it.</summary>
    public float TimeoutSeconds = (float)RemoteConfig.Timeout.TotalSeconds;

    WebText? download;
    string? settled;

    protected override void Awake()
    {
        if (_instance != null && _instance != this)
        {
            Destroy(gameObject);
            return;
        }
        _instance = this;
        DontDestroyOnLoad(gameObject);
        download = new WebText(url, TimeSpan.FromSeconds(TimeoutSeconds), RemoteConfig.MaxBytes);
        StartCoroutine(players());
        StartCoroutine(players3());
        StartCoroutine(players2());
    }

    protected override void Start()
    {
        if (_instance != this) return;
        Debug.Log("LinK :" + MorlanLink);
        StartCoroutine(Wait());
    }

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The text between the first <paramref name="start"/> and the first <paramref name="end"/> after it; empty when either is missing.</summary>
    public static string getBetween(string source, string start, string end)
    {
        int at = source.IndexOf(start, StringComparison.Ordinal);
        if (at < 0) return "";
        int s = at + start.Length;
        int e = source.IndexOf(end, s, StringComparison.Ordinal);
        return e < 0 ? "" : source[s..e];
    }

    /// <summary>Opens the store link in the browser; only an http or https link is ever opened.</summary>
    public static void RateUs() => Links.Open(MorlanLink);

    /// <summary>As <see cref="RateUs"/>, telling whether the link was opened.</summary>
    public static bool TryRateUs() => Links.Open(MorlanLink);

    public void Buy() => Links.Open(MorlanLink);

    /// <summary>Loads the scene after the active one in the game's build order.</summary>
    public void LoadLevel()
    {
        int at = Array.IndexOf(SplashScene.BuildOrder, SceneManager.GetActiveScene().name);
        if (at >= 0 && at + 1 < SplashScene.BuildOrder.Length) SceneManager.LoadScene(SplashScene.BuildOrder[at + 1]);
    }

    public void intial() => AdAgent.Of(world).Init(AppKey);

    /// <summary>Waits for the download and settles it once: the answer, the last good copy or the defaults.</summary>
    IEnumerator Downloaded()
    {
        if (download is not null) yield return download;
        if (settled is null && download is not null) data = settled = RemoteConfig.Settle(world, download);
    }

    IEnumerator players()
    {
        yield return Downloaded();
        string link = getBetween(data, LinkStart, LinkEnd);
        if (link.Length > 0 && !Links.IsOpenable(link))
        {
            Debug.LogWarning("Remote config: the link is not http or https; it will not be opened");
            link = "";
        }
        MorlanLink = link;
    }

    IEnumerator players3()
    {
        yield return Downloaded();
        AppKey = getBetween(data, KeyStart, KeyEnd);
        yield return new WaitForSecondsRealtime(1f);
        intial();
    }

    IEnumerator players2()
    {
        yield return Downloaded();
        Control = getBetween(data, ControlStart, ControlEnd);
        if (int.TryParse(Control, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n))
        {
            val = n;
            Debug.Log("int:" + val);
        }
    }

    IEnumerator Wait()
    {
        yield return new WaitForSecondsRealtime(2f);
        Debug.Log("LinK :" + MorlanLink);
        AdAgent.Of(world).LoadBanner(AdSize.Banner, AdPosition.Top);
    }
}
