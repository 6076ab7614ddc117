namespace Lastdrop.Game;

/// <summary>The scene's list of kill notices; the score manager finds it by type.</summary>
public interface IKillNotices
{
    /// <summary>Adds the row "killer killtype victim", the kill word coloured.</summary>
    void PushKillText(string killer, string victim, string killtype);
}

/// <summary>The in-match screen's kill pop-up, shown to the local killer with its new total.</summary>
public interface IKillPopup
{
    void Kill(string victim, string killer, int killcount, string killtype);
}
