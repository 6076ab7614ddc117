namespace Lastdrop.Game;

/// <summary>
/// The kill notices in the top right corner, oldest on top. A row lives <see cref="LifeTime"/>
/// seconds; past <see cref="ShowLimit"/> rows the oldest goes at the next frame.
/// </summary>
public sealed class GUIKillBadgeManager : Behaviour, IKillNotices
{
    /// <summary>The row template, hidden; its rectangle gives the rows' size.</summary>
    public GUIKillBadge? killBadge;
    public float LifeTime = 5f;
    public int ShowLimit = 4;
    public readonly List<GUIKillBadge> badgeList = new();

    public void PushKillText(string killer, string victim, string killtype) =>
        PushText(killer + " <color='#F0C200FF'>" + killtype + "</color> " + victim);

    public void PushText(string text)
    {
        if (killBadge == null) return;
        GameObject copy = Instantiate(killBadge.gameObject, transform);
        copy.SetActive(true);
        GUIKillBadge badge = copy.GetComponent<GUIKillBadge>()!;
        badge.KillText = text;
        badge.timeTemp = Time.time;
        badgeList.Add(badge);
        // Made long enough ago that it goes at the next frame, however early in the game.
        if (badgeList.Count > ShowLimit) badgeList[0].timeTemp = Time.time - LifeTime;
    }

    protected override void Update()
    {
        if (killBadge == null) return;
        RectTransform template = RectTransform.Of(killBadge.gameObject);
        float h = template.sizeDelta.Y;
        for (int i = 0; i < badgeList.Count; i++)
        {
            GUIKillBadge badge = badgeList[i];
            if (badge == null) continue;
            RectTransform rt = RectTransform.Of(badge.gameObject);
            rt.anchoredPosition = new Vector2(0, -h * i);
            rt.transform.localScale = template.transform.localScale;
            if (Time.time >= badge.timeTemp + LifeTime)
            {
                Destroy(badge.gameObject);
                badgeList.RemoveAt(i);
            }
        }
    }
}
