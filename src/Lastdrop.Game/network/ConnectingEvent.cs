namespace Lastdrop.Game;

/// <summary>The connecting screen: "Connecting to server" with a busy mark, then "Connecting Time out" after <see cref="Timeout"/> seconds.</summary>
public sealed class ConnectingEvent : Behaviour
{
    public const string ConnectingText = "Connecting to server";
    public const string TimedOutText = "Connecting Time out";

    /// <summary>The progress label.</summary>
    public Text? TextInfo;
    public float Timeout = 10f;
    /// <summary>The busy animation, hidden at the time-out.</summary>
    public GameObject? Preloading;
    public float timeTemp;
    /// <summary>Nothing sets it: the panel is simply disabled with this component once connected.</summary>
    public bool conneted;

    protected override void OnEnable()
    {
        if (Preloading != null) Preloading.SetActive(true);
        conneted = false;
        timeTemp = Time.time;
        if (TextInfo != null) TextInfo.text = ConnectingText;
    }

    protected override void Update()
    {
        if (conneted || Time.time < timeTemp + Timeout) return;
        ShowTimedOut();
    }

    /// <summary>The attempt is over without an answer; also called when the network gives up first.</summary>
    public void ShowTimedOut()
    {
        if (TextInfo != null) TextInfo.text = TimedOutText;
        if (Preloading != null) Preloading.SetActive(false);
    }
}
