/*
 * Connects the menu's ads to the shared agent from AdAgent.Of(world): Start asks for a bottom
 * banner and an interstitial, and the public show methods pass button presses on to the agent.
 * Handlers are attached in two groups with different lifetimes: the interstitial ones follow
 * enabling and disabling, while the banner and rewarded-video ones last from Start to OnDestroy. A
 * handler added in one place must be removed in its counterpart, because the agent outlives this
 * object. The handlers are empty, so the outcome of a show call changes nothing here.
 */
namespace Lastdrop.Game;

/// <summary>
/// Loads the bottom banner and an interstitial, listens to the agent's events (which need
/// nothing from us) and offers the show operations to buttons.
/// </summary>
public sealed class AdEventRelay : Behaviour
{
    /// <summary>
    /// The agent that OnEnable subscribed to, kept so that OnDisable removes the handlers from that
    /// same object; null while the interstitial handlers are detached.
    /// </summary>
    IAdAgent? interstitialsOf;

    /// <summary>
    /// Looked up anew at each use rather than stored.
    /// </summary>
    IAdAgent Agent => AdAgent.Of(world);

    protected override void Start()
    {
        IAdAgent a = Agent;
        a.LoadBanner(AdSize.Banner, AdPosition.Bottom);
        a.LoadInterstitial();
        // Named methods are used instead of lambdas because -= in OnDestroy must be given the same
        // target and method to find the handler again.
        a.RewardedVideoAdOpenedEvent += RewardedVideoAdOpenedEvent;
        a.RewardedVideoAdClosedEvent += RewardedVideoAdClosedEvent;
        a.RewardedVideoAvailabilityChangedEvent += RewardedVideoAvailabilityChangedEvent;
        a.RewardedVideoAdStartedEvent += RewardedVideoAdStartedEvent;
        a.RewardedVideoAdEndedEvent += RewardedVideoAdEndedEvent;
        a.RewardedVideoAdRewardedEvent += RewardedVideoAdRewardedEvent;
        a.RewardedVideoAdShowFailedEvent += RewardedVideoAdShowFailedEvent;
        a.BannerAdLoadedEvent += BannerAdLoadedEvent;
        a.BannerAdLoadFailedEvent += BannerAdLoadFailedEvent;
        a.BannerAdClickedEvent += BannerAdClickedEvent;
        a.BannerAdScreenPresentedEvent += BannerAdScreenPresentedEvent;
        a.BannerAdScreenDismissedEvent += BannerAdScreenDismissedEvent;
        a.BannerAdLeftApplicationEvent += BannerAdLeftApplicationEvent;
        a.LoadBanner(new AdSize(320, 90), AdPosition.Bottom);
        // HouseAds keeps one size per screen position, so the last LoadBanner call for the bottom
        // decides the size shown there.
        showBanner();
    }

    protected override void OnEnable()
    {
        IAdAgent a = interstitialsOf = Agent;
        a.InterstitialAdReadyEvent += InterstitialAdReadyEvent;
        a.InterstitialAdLoadFailedEvent += InterstitialAdLoadFailedEvent;
        a.InterstitialAdShowSucceededEvent += InterstitialAdShowSucceededEvent;
        a.InterstitialAdShowFailedEvent += InterstitialAdShowFailedEvent;
        a.InterstitialAdClickedEvent += InterstitialAdClickedEvent;
        a.InterstitialAdOpenedEvent += InterstitialAdOpenedEvent;
        a.InterstitialAdClosedEvent += InterstitialAdClosedEvent;
    }

    protected override void OnDisable()
    {
        // Without a remembered agent there is nothing to detach; clearing the field at the end
        // makes a repeated call harmless.
        if (interstitialsOf is not { } a) return;
        a.InterstitialAdReadyEvent -= InterstitialAdReadyEvent;
        a.InterstitialAdLoadFailedEvent -= InterstitialAdLoadFailedEvent;
        a.InterstitialAdShowSucceededEvent -= InterstitialAdShowSucceededEvent;
        a.InterstitialAdShowFailedEvent -= InterstitialAdShowFailedEvent;
        a.InterstitialAdClickedEvent -= InterstitialAdClickedEvent;
        a.InterstitialAdOpenedEvent -= InterstitialAdOpenedEvent;
        a.InterstitialAdClosedEvent -= InterstitialAdClosedEvent;
        interstitialsOf = null;
    }

    protected override void OnDestroy()
    {
        // The agent outlives the menu scene; a handler left on it would keep this object alive.
        IAdAgent a = Agent;
        // Mirrors the additions in Start one for one. Removing a handler that was not added does
        // nothing in C#, so this also holds if Start did not run.
        a.RewardedVideoAdOpenedEvent -= RewardedVideoAdOpenedEvent;
        a.RewardedVideoAdClosedEvent -= RewardedVideoAdClosedEvent;
        a.RewardedVideoAvailabilityChangedEvent -= RewardedVideoAvailabilityChangedEvent;
        a.RewardedVideoAdStartedEvent -= RewardedVideoAdStartedEvent;
        a.RewardedVideoAdEndedEvent -= RewardedVideoAdEndedEvent;
        a.RewardedVideoAdRewardedEvent -= RewardedVideoAdRewardedEvent;
        a.RewardedVideoAdShowFailedEvent -= RewardedVideoAdShowFailedEvent;
        a.BannerAdLoadedEvent -= BannerAdLoadedEvent;
        a.BannerAdLoadFailedEvent -= BannerAdLoadFailedEvent;
        a.BannerAdClickedEvent -= BannerAdClickedEvent;
        a.BannerAdScreenPresentedEvent -= BannerAdScreenPresentedEvent;
        a.BannerAdScreenDismissedEvent -= BannerAdScreenDismissedEvent;
        a.BannerAdLeftApplicationEvent -= BannerAdLeftApplicationEvent;
    }

    public void showBanner() => Agent.LoadBanner(AdSize.Banner, AdPosition.Bottom);
    /// <summary>
    /// HouseAds refuses this when no interstitial is loaded, during a match or while another ad
    /// shows, and says so through InterstitialAdShowFailedEvent, not by a return value.
    /// </summary>
    public void showInter() => Agent.ShowInterstitial();
    /// <summary>
    /// HouseAds refuses before Init or while another ad shows; during a match it plays the video in
    /// the corner card instead of refusing.
    /// </summary>
    public void showRewardedVideo() => Agent.ShowRewardedVideo();

    /// <summary>
    /// The parameters of these handlers must match the delegate types of the agent's events.
    /// </summary>
    void BannerAdLoadedEvent() { }
    void BannerAdLoadFailedEvent(string error) { }
    void BannerAdClickedEvent() { }
    void BannerAdScreenPresentedEvent() { }
    void BannerAdScreenDismissedEvent() { }
    void BannerAdLeftApplicationEvent() { }
    void RewardedVideoAdOpenedEvent() { }
    void RewardedVideoAdClosedEvent() { }
    void RewardedVideoAvailabilityChangedEvent(bool available) { }
    void RewardedVideoAdRewardedEvent(string placement) { }
    void RewardedVideoAdShowFailedEvent(string error) { }
    void RewardedVideoAdStartedEvent() { }
    void RewardedVideoAdEndedEvent() { }
    void InterstitialAdReadyEvent() { }
    void InterstitialAdLoadFailedEvent(string error) { }
    void InterstitialAdShowSucceededEvent() { }
    void InterstitialAdShowFailedEvent(string error) { }
    void InterstitialAdClickedEvent() { }
    void InterstitialAdOpenedEvent() { }
    void InterstitialAdClosedEvent() { }
}
