namespace Lastdrop.Game;

/// <summary>Connection progress: "Connecting to server", then "Connecting Time out" after <see cref="Timeout"/> seconds.</summary>
public sealed class ConnectingEvent : Behaviour
{
    /// <summary>The progress label's text.</summary>
    public string TextInfo = "";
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
        TextInfo = "Connecting to server";
    }

    protected override void Update()
    {
        if (conneted || Time.time < timeTemp + Timeout) return;
        TextInfo = "Connecting Time out";
        if (Preloading != null) Preloading.SetActive(false);
    }
}
