namespace Lastdrop.Game;

/// <summary>"Kill N" in the middle of the screen for <see cref="Duration"/> seconds after the local player kills.</summary>
public sealed class KillFeedPopup : Behaviour, IKillPopup
{
    public GameObject? Frame;
    public Text? KillCount;
    public float Duration = 3f;
    public float timeTmp;

    public void Kill(string victim, string killer, int killcount, string killtype)
    {
        if (KillCount != null) KillCount.text = "Kill " + killcount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        timeTmp = Time.time;
        if (Frame != null) Frame.SetActive(true);
    }

    protected override void Update()
    {
        if (Frame != null && Frame.activeSelf && Time.time >= timeTmp + Duration) Frame.SetActive(false);
    }
}
