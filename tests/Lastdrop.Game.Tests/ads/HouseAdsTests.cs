/*
 * Takes the ad agent of a headless world through loading, showing and closing, and checks the
 * events it raises and the panels it opens. Requests may come before Init; they wait, and the view
 * with its canvas exists only after the start. A match is set up by putting a GameManager with
 * IsPlaying set into Varnix.gameManager, which changes how each kind of ad behaves. Frames last
 * 0.25 s, so the playing time of a video can be counted in steps.
 */
namespace Lastdrop.Game.Tests.Ads;

public class HouseAdsTests
{
    /// <summary>
    /// Runs once, before the first test of the class, so the game's content is registered when the
    /// worlds are made.
    /// </summary>
    static HouseAdsTests() => GameContent.Register();

    [Fact]
    public void Nothing_shows_before_the_agent_starts_then_the_waiting_banners_and_interstitial_come()
    {
        using var t = new GameTestWorld(0.25f);
        var ads = (HouseAds)AdAgent.Of(t.World);
        var failures = new List<string>();
        ads.InterstitialAdShowFailedEvent += failures.Add;
        ads.RewardedVideoAdShowFailedEvent += failures.Add;
        // Loading before Init is only remembered, while showing fails at once with a reason.
        ads.LoadBanner(AdSize.Banner, AdPosition.Bottom);
        ads.LoadInterstitial();
        ads.ShowInterstitial();
        ads.ShowRewardedVideo();
        Assert.Equal(new[] { "no interstitial is loaded", "ads are not started" }, failures);
        Assert.Null(ads.View);

        // The start serves what was waiting. Only the bottom banner was asked for, so the top one
        // exists but stays inactive.
        ads.Init("key");
        t.Step();
        Assert.True(ads.IsInterstitialReady());
        Assert.True(ads.View!.transform.Find("HouseAdsCanvas/BannerBottom")!.gameObject.activeSelf);
        Assert.False(ads.View.transform.Find("HouseAdsCanvas/BannerTop")!.gameObject.activeSelf);
    }

    [Fact]
    public void An_interstitial_closes_with_Escape_and_is_ready_again_but_a_match_refuses_it()
    {
        using var t = new GameTestWorld(0.25f);
        var ads = (HouseAds)AdAgent.Of(t.World);
        var events = new List<string>();
        ads.InterstitialAdOpenedEvent += () => events.Add("opened");
        ads.InterstitialAdClosedEvent += () => events.Add("closed");
        ads.InterstitialAdShowFailedEvent += e => events.Add(e);
        ads.Init("key");
        ads.LoadInterstitial();
        ads.ShowInterstitial();
        t.Step(2);
        Assert.Equal(HouseAdKind.Interstitial, ads.Showing);
        // The ad's panel holds the focus scope, which is how the Escape below reaches it.
        Assert.Same(ads.View!.transform.Find("HouseAdsCanvas/HouseAd")!.GetComponent<FocusScope>(), t.World.UI.events.currentScope);

        Lastdrop.Game.Tests.Ui.UiDriver.Key(t, KeyCode.Escape);
        Assert.Equal(HouseAdKind.None, ads.Showing);
        // Ready again without another LoadInterstitial: closing one brings the next.
        Assert.True(ads.IsInterstitialReady());

        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        Varnix.gameManager = gm;
        // An interstitial is ready at this point, so the refusal below can only come from the
        // match.
        gm.IsPlaying = true;
        ads.ShowInterstitial();
        Assert.Equal(new[] { "opened", "closed", "not during a match" }, events);
    }

    [Fact]
    public void An_open_ad_keeps_the_pointer_off_the_menu_beneath_until_its_Close_is_clicked()
    {
        using var t = new GameTestWorld(0.25f);
        Canvas menu = UiKit.Canvas("Menu", 0);
        int pressed = 0;
        // Beside the ad's card, where only the shade covers it.
        RectTransform spot = UiKit.Place(menu.transform, "Under", new Vector2(0.5f, 0.5f), new Vector2(0, -250), new Vector2(200, 60));
        UiKit.Button(spot, "Button", "Single game", ButtonStyle.Primary, () => pressed++);
        var ads = (HouseAds)AdAgent.Of(t.World);
        ads.Init("key");
        ads.LoadInterstitial();
        t.Step();
        // Shows first that the spot can be clicked, so the unchanged count under the ad means
        // something.
        Lastdrop.Game.Tests.Ui.UiDriver.Click(t, spot.gameObject);
        Assert.Equal(1, pressed);

        ads.ShowInterstitial();
        t.Step(2);
        // The shade takes this click: it neither reaches the button nor closes the ad.
        Lastdrop.Game.Tests.Ui.UiDriver.Click(t, spot.gameObject);
        Assert.Equal(1, pressed);
        Assert.Equal(HouseAdKind.Interstitial, ads.Showing);
        Lastdrop.Game.Tests.Ui.UiDriver.Click(t, Lastdrop.Game.Tests.Ui.UiDriver.Find(ads.View!.transform, "Close"));
        Assert.Equal(HouseAdKind.None, ads.Showing);
        // The same spot works again once the ad is gone, so the count goes from 1 to 2.
        Lastdrop.Game.Tests.Ui.UiDriver.Click(t, spot.gameObject);
        Assert.Equal(2, pressed);
    }

    [Fact]
    public void A_rewarded_video_counts_as_watched_only_when_it_ran_to_its_end_and_in_a_match_keeps_off_the_keys()
    {
        using var t = new GameTestWorld(0.25f);
        var ads = (HouseAds)AdAgent.Of(t.World);
        new GameObject("AdsInit").AddComponent<AdsInit>();
        var log = new List<string>();
        t.World.Log.LineWritten += (_, line) => log.Add(line);
        ads.Init("key");
        var rewards = new List<string>();
        ads.RewardedVideoAdRewardedEvent += rewards.Add;
        t.Step();

        ads.ShowRewardedVideo();
        // Four frames are one second, so this close comes before the end and must count as not
        // completed.
        t.Step(4);
        ads.View!.Close();
        ads.ShowRewardedVideo();
        // The full length plus two frames, so the video has surely ended before it is closed.
        t.StepUntil(t.World.Time.time + HouseAds.VideoSeconds + 0.5f);
        ads.View.Close();
        Assert.Equal(new[] { "Closed rewarded from: House -> Completed False", "Closed rewarded from: House -> Completed True" },
            log.Where(l => l.StartsWith("Closed rewarded", StringComparison.Ordinal)));
        // One entry for two videos: the one closed early gives no reward.
        Assert.Equal(new[] { HouseAds.Placement }, rewards);

        var gm = new GameObject("GameManager").AddComponent<GameManager>();
        Varnix.gameManager = gm;
        gm.IsPlaying = true;
        // Unlike an interstitial, a video is allowed during a match, but in the corner panel and
        // without a focus scope, so the keys stay with the game.
        ads.ShowRewardedVideo();
        t.Step(2);
        Assert.True(ads.View.transform.Find("HouseAdsCanvas/HouseAdCorner")!.gameObject.activeSelf);
        Assert.False(ads.View.transform.Find("HouseAdsCanvas/HouseAd")!.gameObject.activeSelf);
        Assert.Null(t.World.UI.events.currentScope);
    }
}
