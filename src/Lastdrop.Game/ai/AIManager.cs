namespace Lastdrop.Game;

/// <summary>
/// The AI's target lists, one per tag, so many enemies can search for targets without each
/// scanning the scene. The timed refresh and the look-ups arrive with the AI work.
/// </summary>
public sealed class AIManager : Behaviour
{
    public Dictionary<string, TargetCollector> TargetList = new(StringComparer.Ordinal);

    /// <summary>Empties every list and starts a new, empty table; the local player left the match.</summary>
    public void Clear()
    {
        foreach (TargetCollector collector in TargetList.Values) collector.Clear();
        TargetList.Clear();
        TargetList = new Dictionary<string, TargetCollector>(StringComparer.Ordinal);
    }
}
