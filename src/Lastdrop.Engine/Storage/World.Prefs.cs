namespace Lastdrop.Engine;

public sealed partial class World
{
    PreferenceStore? prefs;

    /// <summary>
    /// The world's preference store; an in-memory one until the game opens its file.
    /// Writes made during a frame are committed when the frame ends.
    /// </summary>
    public PreferenceStore Prefs
    {
        get => prefs ??= UsePrefs(new MemoryPreferenceStore());
        set => UsePrefs(value);
    }

    PreferenceStore UsePrefs(PreferenceStore store)
    {
        if (prefs is null) FrameEnded += CommitPrefs;
        else if (!ReferenceEquals(prefs, store)) prefs.Dispose();
        prefs = store;
        return store;
    }

    void CommitPrefs()
    {
        if (prefs is null || !prefs.hasPendingWrites) return;
        try
        {
            prefs.Commit();
        }
        catch (IOException e)
        {
            // The writes stay pending and the next frame tries again; nothing is dropped.
            Log.Error($"Preferences could not be saved: {e.Message}");
        }
    }
}
