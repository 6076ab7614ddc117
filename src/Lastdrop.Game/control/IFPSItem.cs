namespace Lastdrop.Game;

/// <summary>The first-person item in hand, as the player controller pulls its triggers.</summary>
public interface IFPSItem
{
    void Trigger();
    void OnTriggerRelease();
    void Trigger2();
    void OnTrigger2Release();
    void Reload();
}
