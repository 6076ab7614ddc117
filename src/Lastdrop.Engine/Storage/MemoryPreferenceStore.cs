namespace Lastdrop.Engine;

/// <summary>A preference store that lives only in memory, for tests and throwaway worlds.</summary>
public sealed class MemoryPreferenceStore : PreferenceStore
{
    /// <summary>How many commits wrote something; lets a test see that the game commits.</summary>
    public int commitCount { get; private set; }

    private protected override void WriteChanges(bool deleteAllFirst, IReadOnlyDictionary<string, PreferenceValue?> changes) =>
        commitCount++;
}
