namespace Lastdrop.Game;

/// <summary>The list of kill notices on screen; the score keeper pushes one row per kill.</summary>
public interface IKillNotices
{
    void PushKillText(string killer, string victim, string killtype);
}
