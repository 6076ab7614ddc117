namespace Lastdrop.Game;

/// <summary>
/// The game's own ad provider: banners, interstitials and rewarded videos that promote the game's
/// own modes, drawn in the game window by <see cref="HouseAdsView"/>. Nothing leaves the machine.
/// Loads made before <see cref="Init"/> wait for it, as a mediation agent's do. In a match the
/// player never loses input to an ad: banners hide, an interstitial is refused, and a rewarded
/// video takes a corner card only.
/// </summary>
public sealed class HouseAds : IAdAgent
{
    public const string Advertiser = "House";
    public const string Placement = "DefaultRewardedVideo";
    /// <summary>How long a house video runs before it counts as watched.</summary>
    public const float VideoSeconds = 5f;

    /// <summary>What the house ads promote, in turn.</summary>
    public static readonly (string title, string line)[] Promos =
    [
        ("Quick match", "Short zone stages: a whole last-survivor round in under three minutes."),
        ("Host your own rounds", "One self-hosted service lists your matches and serves their news."),
        ("Craft, cook, build", "Walls, boxes and campfires: make the town your own between fights."),
        ("Bring friends", "Up to 64 players on one host, on the local network or online."),
    ];

    readonly World world;
    readonly Dictionary<AdPosition, AdSize> banners = [];
    bool interstitialWanted;
    HouseAdsView? view;

    public HouseAds(World world) => this.world = world;

    public bool initialised { get; private set; }
    public bool interstitialReady { get; private set; }
    public IReadOnlyDictionary<AdPosition, AdSize> Banners => banners;
    /// <summary>The ad on the screen now, if any.</summary>
    public HouseAdKind Showing => view != null ? view.showing : HouseAdKind.None;
    public HouseAdsView? View => view;

    public void Init(string appKey)
    {
        if (initialised) return;
        initialised = true;
        // The key is the operator's; it is not written anywhere.
        world.Log.Info(appKey.Length > 0 ? "Ads: house ads started" : "Ads: house ads started without a key");
        foreach (AdPosition p in banners.Keys) BannerAdLoadedEvent?.Invoke();
        EnsureView().Refresh();
        if (interstitialWanted) LoadInterstitial();
        RewardedVideoAvailabilityChangedEvent?.Invoke(true);
    }

    public void LoadBanner(AdSize size, AdPosition position)
    {
        if (size.width <= 0 || size.height <= 0)
        {
            BannerAdLoadFailedEvent?.Invoke("a banner needs a size");
            return;
        }
        banners[position] = size;
        if (!initialised) return;
        BannerAdLoadedEvent?.Invoke();
        EnsureView().Refresh();
    }

    public void LoadInterstitial()
    {
        interstitialWanted = true;
        if (!initialised || interstitialReady) return;
        interstitialReady = true;
        InterstitialAdReadyEvent?.Invoke();
    }

    public bool IsInterstitialReady() => interstitialReady;

    public void ShowInterstitial()
    {
        string? refusal = !interstitialReady ? "no interstitial is loaded"
            : InMatch ? "not during a match"
            : Showing != HouseAdKind.None ? "another ad is showing" : null;
        if (refusal is not null)
        {
            InterstitialAdShowFailedEvent?.Invoke(refusal);
            return;
        }
        interstitialReady = false;
        EnsureView().Show(HouseAdKind.Interstitial, corner: false);
        InterstitialAdOpenedEvent?.Invoke();
        InterstitialAdShowSucceededEvent?.Invoke();
    }

    public void ShowRewardedVideo()
    {
        string? refusal = !initialised ? "ads are not started" : Showing != HouseAdKind.None ? "another ad is showing" : null;
        if (refusal is not null)
        {
            RewardedVideoAdShowFailedEvent?.Invoke(refusal);
            return;
        }
        EnsureView().Show(HouseAdKind.RewardedVideo, corner: InMatch);
        RewardedVideoAdOpenedEvent?.Invoke();
        RewardedVideoAdStartedEvent?.Invoke();
    }

    /// <summary>In a match the screen belongs to the player.</summary>
    public bool InMatch => Varnix.gameManager is { } gm && gm.IsPlaying;

    // The view reports what the player did.
    internal void BannerClicked()
    {
        BannerAdClickedEvent?.Invoke();
        if (Showing != HouseAdKind.None || InMatch) return;
        EnsureView().Show(HouseAdKind.BannerScreen, corner: false);
        BannerAdScreenPresentedEvent?.Invoke();
    }

    internal void AdClicked(HouseAdKind kind)
    {
        if (kind == HouseAdKind.Interstitial) InterstitialAdClickedEvent?.Invoke();
        else if (kind == HouseAdKind.RewardedVideo) RewardedVideoAdClickedEvent?.Invoke();
    }

    internal void VideoEnded()
    {
        RewardedVideoAdEndedEvent?.Invoke();
        RewardedVideoAdRewardedEvent?.Invoke(Placement);
    }

    internal void Closed(HouseAdKind kind, bool watched)
    {
        switch (kind)
        {
            case HouseAdKind.Interstitial:
                InterstitialAdClosedEvent?.Invoke();
                // House ads are always to hand: the next one is loaded at once.
                LoadInterstitial();
                break;
            case HouseAdKind.RewardedVideo:
                RewardedVideoAdClosedEvent?.Invoke();
                RewardedVideoCompletedEvent?.Invoke(watched, Advertiser);
                break;
            case HouseAdKind.BannerScreen:
                BannerAdScreenDismissedEvent?.Invoke();
                break;
        }
    }

    HouseAdsView EnsureView()
    {
        if (view != null) return view;
        using (world.Enter())
        {
            var go = new GameObject("HouseAds");
            EngineObject.DontDestroyOnLoad(go);
            view = go.AddComponent<HouseAdsView>();
            view.agent = this;
            view.Build();
        }
        return view;
    }

    public event Action? BannerAdLoadedEvent;
    public event Action<string>? BannerAdLoadFailedEvent;
    public event Action? BannerAdClickedEvent;
    public event Action? BannerAdScreenPresentedEvent;
    public event Action? BannerAdScreenDismissedEvent;
    // A house ad never leaves the game nor fails to load.
    public event Action? BannerAdLeftApplicationEvent { add { } remove { } }
    public event Action? RewardedVideoAdOpenedEvent;
    public event Action? RewardedVideoAdClosedEvent;
    public event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    public event Action<string>? RewardedVideoAdRewardedEvent;
    public event Action<string>? RewardedVideoAdShowFailedEvent;
    public event Action? RewardedVideoAdStartedEvent;
    public event Action? RewardedVideoAdEndedEvent;
    public event Action? RewardedVideoAdClickedEvent;
    public event Action<bool, string>? RewardedVideoCompletedEvent;
    public event Action? InterstitialAdReadyEvent;
    public event Action<string>? InterstitialAdLoadFailedEvent { add { } remove { } }
    public event Action? InterstitialAdShowSucceededEvent;
    public event Action<string>? InterstitialAdShowFailedEvent;
    public event Action? InterstitialAdClickedEvent;
    public event Action? InterstitialAdOpenedEvent;
    public event Action? InterstitialAdClosedEvent;
}

public enum HouseAdKind { None, Interstitial, RewardedVideo, BannerScreen }
