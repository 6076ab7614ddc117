namespace Lastdrop.Game;

public enum AdPosition { Top, Bottom }

/// <summary>A banner's size in canvas units (1280 × 720).</summary>
public readonly record struct AdSize(int width, int height)
{
    /// <summary>The standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>
/// The ad-mediation operations the game calls, and the events it may subscribe to. The game's
/// own <see cref="HouseAds"/> is the one provider: it draws its ads itself and sends nothing anywhere.
/// </summary>
public interface IAdAgent
{
    bool initialised { get; }
    void Init(string appKey);
    void LoadBanner(AdSize size, AdPosition position);
    void LoadInterstitial();
    bool IsInterstitialReady();
    void ShowInterstitial();
    void ShowRewardedVideo();

    event Action? BannerAdLoadedEvent;
    event Action<string>? BannerAdLoadFailedEvent;
    event Action? BannerAdClickedEvent;
    event Action? BannerAdScreenPresentedEvent;
    event Action? BannerAdScreenDismissedEvent;
    event Action? BannerAdLeftApplicationEvent;

    event Action? RewardedVideoAdOpenedEvent;
    event Action? RewardedVideoAdClosedEvent;
    event Action<bool>? RewardedVideoAvailabilityChangedEvent;
    event Action<string>? RewardedVideoAdRewardedEvent;
    event Action<string>? RewardedVideoAdShowFailedEvent;
    event Action? RewardedVideoAdStartedEvent;
    event Action? RewardedVideoAdEndedEvent;
    event Action? RewardedVideoAdClickedEvent;
    /// <summary>A rewarded video was closed: whether it ran to its end, and who showed it.</summary>
    event Action<bool, string>? RewardedVideoCompletedEvent;

    event Action? InterstitialAdReadyEvent;
    event Action<string>? InterstitialAdLoadFailedEvent;
    event Action? InterstitialAdShowSucceededEvent;
    event Action<string>? InterstitialAdShowFailedEvent;
    event Action? InterstitialAdClickedEvent;
    event Action? InterstitialAdOpenedEvent;
    event Action? InterstitialAdClosedEvent;
}

/// <summary>The world's ad agent: the house provider unless a test put in its own.</summary>
public static class AdAgent
{
    public static IAdAgent Of(World world) => world.GetService<IAdAgent>() ?? Install(world);

    public static IAdAgent Current => Of(World.Current);

    static IAdAgent Install(World world)
    {
        var agent = new HouseAds(world);
        world.SetService<IAdAgent>(agent);
        return agent;
    }
}
