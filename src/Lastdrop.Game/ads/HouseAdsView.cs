/*
 * Builds and drives the screen side of HouseAds, which creates this component, sets agent and
 * calls Build before it calls Show or Refresh. Show opens either the modal card or the corner card
 * and records the kind and start time; Update then polls the clock, reports a finished video
 * through VideoEnded and redraws through Refresh. Close hides the card and reports back through
 * Closed, which raises the agent's events. The fields showing, watched and shownAt describe the
 * single ad on screen, and banners appear only while showing is None.
 */
namespace Lastdrop.Game;

/// <summary>
/// Draws the house ads over everything: a banner strip at the top and bottom edges, and one ad
/// card at a time. Outside a match the card sits on a shade that keeps the menu's pointer and
/// keys away from it until it is closed (Close or Escape); in a match it is a corner card that
/// takes no keys and only the pointer over itself.
/// </summary>
public sealed class HouseAdsView : Behaviour
{
    /// <summary>Seconds each promotion stays before the next one.</summary>
    public const float PromoSeconds = 8f;

    public HouseAds? agent;
    /// <summary>
    /// HouseAds reads this to refuse a second ad while one is open, since Show itself does not
    /// check.
    /// </summary>
    public HouseAdKind showing { get; private set; }
    /// <summary>
    /// Becomes true in Update once the video has run its full length, and is reset by Show; Close
    /// hands it to the agent as the completion result.
    /// </summary>
    public bool watched { get; private set; }

    readonly Dictionary<AdPosition, (RectTransform rt, Text text)> banners = [];
    Card modal, corner;
    PanelInstance? modalPanel;
    /// <summary>
    /// Time.unscaledTime at the last Show, in seconds; the countdown is measured from it.
    /// </summary>
    float shownAt;

    /// <summary>
    /// A struct of references: a copy, such as the one Current returns, still reaches the same UI
    /// objects, but assigning a field of the copy does not change the stored card.
    /// </summary>
    struct Card
    {
        public GameObject root;
        public Text tag, title, line, status;
        public RectTransform track, fill;
        public Button close, rate;
    }

    public void Build()
    {
        Canvas canvas = UiKit.Canvas("HouseAdsCanvas", 900);
        canvas.transform.SetParent(transform, false);
        foreach (AdPosition p in new[] { AdPosition.Top, AdPosition.Bottom })
        {
            // Anchors at the middle of the top edge (y = 1) or bottom edge (y = 0); the offset of
            // -6 or 6 then moves the strip inwards.
            var anchor = new Vector2(0.5f, p == AdPosition.Top ? 1f : 0f);
            RectTransform rt = UiKit.Place(canvas.transform, "Banner" + p, anchor, new Vector2(0, p == AdPosition.Top ? -6 : 6), new Vector2(320, 50));
            UiKit.Fill(rt, Palette.UiPanel, 6f, Palette.UiAccent);
            Text text = UiKit.Label(rt, "Text", "", UiKit.SmallSize, Palette.UiText, TextAnchor.MiddleCenter);
            // The label and tag ignore the pointer so that a click on them reaches the button on
            // the strip itself.
            text.raycastTarget = false;
            RectTransform tagRt = UiKit.Place(rt, "Tag", new Vector2(1, 1), new Vector2(-4, -3), new Vector2(26, 14), new Vector2(1, 1));
            UiKit.Fill(tagRt, Palette.UiAccent, 3f).raycastTarget = false;
            UiKit.Label(tagRt, "Text", "AD", 11, Palette.Ui, TextAnchor.MiddleCenter, bold: true).raycastTarget = false;
            rt.gameObject.AddComponent<Button>().onClick.AddListener(() => agent?.BannerClicked());
            // Hidden until Refresh finds that the agent has a banner for this position and may
            // show it.
            rt.gameObject.SetActive(false);
            banners[p] = (rt, text);
        }

        modalPanel = UiKit.Panel(canvas.transform, "HouseAd", shade: true);
        modal = BuildCard(modalPanel.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(640, 270), withRate: true);
        var keys = modalPanel.GetComponent<PanelKeys>()!;
        // Cancelling with the keyboard goes through the Close button, so it takes the same path as
        // a click and the agent hears of it.
        keys.CancelButton = modal.close;
        modalPanel.GetComponent<FocusScope>()!.firstSelected = modal.close;

        RectTransform cornerRoot = UiKit.Stretch(canvas.transform, "HouseAdCorner");
        corner = BuildCard(cornerRoot, new Vector2(1, 0), new Vector2(-24, 24), new Vector2(380, 250), withRate: false, new Vector2(1, 0));
        cornerRoot.gameObject.SetActive(false);
        corner.root = cornerRoot.gameObject;
    }

    /// <summary>
    /// Lays out one card inside parent, which becomes the root that is switched on and off. The
    /// rate button is built even when withRate is false, as that flag only sets the room left for
    /// the status text; Show decides whether the button is visible.
    /// </summary>
    Card BuildCard(Transform parent, Vector2 anchor, Vector2 position, Vector2 size, bool withRate, Vector2? pivot = null)
    {
        RectTransform card = UiKit.Place(parent, "Card", anchor, position, size, pivot);
        UiKit.Fill(card, Palette.UiPanel, 12f, Palette.UiAccent);
        var c = new Card { root = parent.gameObject };
        // Leaves a margin of 28 on both sides: a card 640 wide has 584 for its content.
        float w = size.X - 56;
        c.tag = UiKit.Label(UiKit.Place(card, "Tag", new Vector2(0, 1), new Vector2(28, -18), new Vector2(w, 22), new Vector2(0, 1)), "Text", "", UiKit.SmallSize, Palette.UiAccent, TextAnchor.MiddleLeft, bold: true);
        c.title = UiKit.Label(UiKit.Place(card, "Title", new Vector2(0, 1), new Vector2(28, -42), new Vector2(w, 44), new Vector2(0, 1)), "Text", "", UiKit.HeadingSize, Palette.UiText, TextAnchor.MiddleLeft, bold: true);
        c.line = UiKit.Label(UiKit.Place(card, "Line", new Vector2(0, 1), new Vector2(28, -90), new Vector2(w, size.Y - 200), new Vector2(0, 1)), "Text", "", UiKit.BodySize, Palette.UiMuted, TextAnchor.UpperLeft);
        c.line.wrap = true;
        c.line.ellipsis = false;
        RectTransform track = UiKit.Place(card, "Track", new Vector2(0, 0), new Vector2(28, 84), new Vector2(w, 6), new Vector2(0, 0));
        UiKit.Fill(track, Palette.UiButton, 3f);
        // Starts with no width and is pivoted at its left edge, so that Refresh makes it grow to
        // the right.
        RectTransform fill = UiKit.Place(track, "Fill", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 6), new Vector2(0, 0.5f));
        UiKit.Fill(fill, Palette.UiAccent, 3f);
        c.track = track;
        c.fill = fill;
        // Keeps the status clear of the buttons. On the 640 card it is 584 - 300 = 284 wide and
        // ends at 312, before the rate button at 340; on the 380 card it is 324 - 150 = 174 wide
        // and ends at 202, before Close at 232.
        c.status = UiKit.Label(UiKit.Place(card, "Status", new Vector2(0, 0), new Vector2(28, 22), new Vector2(w - (withRate ? 300 : 150), 48), new Vector2(0, 0)), "Text", "", UiKit.SmallSize, Palette.UiMuted, TextAnchor.MiddleLeft);
        RectTransform closeRt = UiKit.Place(card, "Close", new Vector2(1, 0), new Vector2(-28, 22), new Vector2(120, UiKit.RowHeight), new Vector2(1, 0));
        c.close = UiKit.Button(closeRt, "Button", "Close", ButtonStyle.Primary, Close);
        RectTransform rateRt = UiKit.Place(card, "Rate", new Vector2(1, 0), new Vector2(-160, 22), new Vector2(140, UiKit.RowHeight), new Vector2(1, 0));
        c.rate = UiKit.Button(rateRt, "Button", "Rate us", ButtonStyle.Secondary, RateUs);
        return c;
    }

    public void Show(HouseAdKind kind, bool corner)
    {
        showing = kind;
        watched = false;
        shownAt = Time.unscaledTime;
        if (corner) this.corner.root.SetActive(true);
        else modalPanel!.OpenPanel(true);
        // Must come after the card is opened, because Current chooses by whether the corner root
        // is active.
        Card c = Current;
        c.tag.text = kind == HouseAdKind.RewardedVideo ? "VIDEO · HOUSE AD" : "HOUSE AD";
        // No link yet (or one refused): no button that would do nothing.
        c.rate.gameObject.SetActive(!corner && kind != HouseAdKind.RewardedVideo && Links.IsOpenable(DURL.MorlanLink));
        // Clears what an earlier ad left there, such as the result of RateUs.
        c.status.text = "";
        c.track.gameObject.SetActive(kind == HouseAdKind.RewardedVideo);
        Refresh();
    }

    void RateUs()
    {
        Card c = Current;
        c.status.text = DURL.TryRateUs() ? "Opened in your browser" : "The link could not be opened";
    }

    /// <summary>Closes the ad on the screen; a video closed before its end was not watched.</summary>
    public void Close()
    {
        // A second call finds nothing showing, so the agent gets one Closed report per ad.
        if (showing == HouseAdKind.None) return;
        HouseAdKind kind = showing;
        // Cleared before the agent is told, so that handlers of its closing events find no ad
        // showing and may open another; the local kind keeps what was closed.
        showing = HouseAdKind.None;
        modalPanel!.OpenPanel(false);
        corner.root.SetActive(false);
        Refresh();
        agent?.Closed(kind, watched);
    }

    /// <summary>
    /// The null test covers the time before Build, when the card is still an empty struct.
    /// </summary>
    bool cornerShown => corner.root != null && corner.root.activeSelf;
    Card Current => cornerShown ? corner : modal;

    /// <summary>
    /// Brings banners and the open card in line with the current state. It runs from Update and
    /// also right after a change, so that the change shows without waiting for the next frame.
    /// </summary>
    public void Refresh()
    {
        if (agent is null) return;
        (string title, string line) promo = HouseAds.Promos[(int)(Time.unscaledTime / PromoSeconds) % HouseAds.Promos.Length];
        // One promotion serves banners and card alike, and it can change while a card is open: at
        // 20 s, 20 / 8 gives index 2, and at 32 s index 4 wraps round to 0.
        bool bannersShown = agent.initialised && showing == HouseAdKind.None && !agent.InMatch;
        foreach ((AdPosition p, (RectTransform rt, Text text)) in banners)
        {
            bool on = bannersShown && agent.Banners.TryGetValue(p, out AdSize size);
            if (on)
            {
                // Taken from the agent on each pass, so a later LoadBanner with another size takes
                // effect on a strip already shown.
                rt.sizeDelta = new Vector2(agent.Banners[p].width, agent.Banners[p].height);
                text.text = promo.title + " · Lastdrop";
            }
            if (rt.gameObject.activeSelf != on) rt.gameObject.SetActive(on);
        }
        if (showing == HouseAdKind.None) return;
        Card c = Current;
        c.title.text = promo.title;
        c.line.text = promo.line;
        if (showing != HouseAdKind.RewardedVideo) return;
        // After 2.2 s of a 5 s video, left is 2.8: the bar fills 1 - 2.8 / 5 = 0.44 of the track
        // and the text rounds up to 3 s. Once the time is over left turns negative, and the clamp
        // holds the bar at full width.
        float left = HouseAds.VideoSeconds - (Time.unscaledTime - shownAt);
        c.fill.sizeDelta = new Vector2(c.track.sizeDelta.X * Mathf.Clamp01(1f - left / HouseAds.VideoSeconds), c.fill.sizeDelta.Y);
        c.status.text = watched ? "Thanks for watching" : $"Video ends in {Mathf.CeilToInt(left)} s";
    }

    protected override void Update()
    {
        if (showing == HouseAdKind.RewardedVideo && !watched && Time.unscaledTime - shownAt >= HouseAds.VideoSeconds)
        {
            // Set before the agent is told, so the reward is reported once per showing; the card
            // then stays open, thanking the player, until it is closed.
            watched = true;
            agent?.VideoEnded();
        }
        Refresh();
    }
}
