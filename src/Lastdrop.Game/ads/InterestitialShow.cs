namespace Lastdrop.Game;

/// <summary>Holds the scene's ad object for the scene's buttons.</summary>
public sealed class InterestitialShow : Behaviour
{
    public GameObject? AD;
}
