namespace Lastdrop.Game;

/// <summary>Button operations that show rewarded videos, and the log of how each ended. The object is named "AdsInit".</summary>
public sealed class AdsInit : Behaviour
{
    IAdAgent? subscribed;

    protected override void OnEnable()
    {
        subscribed = AdAgent.Of(world);
        subscribed.RewardedVideoCompletedEvent += CompleteMethod;
    }

    protected override void OnDisable()
    {
        if (subscribed is not null) subscribed.RewardedVideoCompletedEvent -= CompleteMethod;
        subscribed = null;
    }

    public void Inters() => AdAgent.Of(world).ShowRewardedVideo();

    public void Rewards()
    {
        AdAgent.Of(world).ShowRewardedVideo();
        Debug.Log("rewardddd");
    }

    public void CompleteMethod(bool completed, string advertiser) =>
        Debug.Log("Closed rewarded from: " + advertiser + " -> Completed " + (completed ? "True" : "False"));
}
