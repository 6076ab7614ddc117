namespace Lastdrop.Game;

/// <summary>The pop-up that tells the local killer its new total.</summary>
public interface IKillPopup
{
    void Kill(string victim, string killer, int killcount, string killtype);
}
