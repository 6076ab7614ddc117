namespace Lastdrop.Game;

/// <summary>The scene's list of kill notices; the score manager finds it by type.</summary>
public interface IKillNotices
{
    /// <summary>Adds the row "killer killtype victim", the kill word coloured.</summary>
    void PushKillText(string killer, string victim, string killtype);
}
