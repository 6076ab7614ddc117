namespace Lastdrop.Game;

/// <summary>
/// The anti-aliasing option: the samples the window is opened with, kept in the preference
/// store once the player picks one. Unpicked, the renderer decides: off on a software
/// renderer (where 4× costs about half of every frame), 4× otherwise. Multisampling is fixed
/// when the window opens, so a change takes effect at the next start; the window offers 4× only.
/// </summary>
public static class AntiAliasing
{
    public const string Key = "opt_antialiasing";
    public const int Off = 0, X4 = 4;
    /// <summary>The choices the options screen cycles through.</summary>
    public static readonly int[] Offered = [Off, X4];

    /// <summary>The player's choice, or null when there is none (or the store holds something not offered).</summary>
    public static int? Load(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        int v = store.GetInt(Key, -1);
        return Array.IndexOf(Offered, v) >= 0 ? v : null;
    }

    public static void Save(PreferenceStore store, int samples)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (Array.IndexOf(Offered, samples) < 0) throw new ArgumentOutOfRangeException(nameof(samples), samples, "not an offered choice");
        store.SetInt(Key, samples);
    }

    /// <summary>What the renderer gets when the player has not chosen.</summary>
    public static int ForRenderer(bool software) => software ? Off : X4;

    /// <summary>The samples to open the window with: the player's choice, else the renderer's default.</summary>
    public static int Samples(PreferenceStore store, bool softwareRenderer) => Load(store) ?? ForRenderer(softwareRenderer);

    public static string Label(int samples) => samples == Off ? "Off" : $"{samples}×";
}

/// <summary>What the window found when it opened; a world without a window has none.</summary>
public sealed class RendererInfo
{
    public string Name = "";
    public bool Software;
    /// <summary>Samples the window was opened with.</summary>
    public int Samples;
}
