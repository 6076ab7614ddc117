using System.Reflection;

namespace Lastdrop.Engine;

/// <summary>Facts about the running program.</summary>
public static class Application
{
    /// <summary>The version string of the game (the entry assembly's informational version).</summary>
    public static string version { get; } = ReadVersion();

    static string ReadVersion()
    {
        Assembly? a = Assembly.GetEntryAssembly();
        string? v = a?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(v)) v = a?.GetName().Version?.ToString(3);
        if (string.IsNullOrEmpty(v)) return "0.1.0";
        int plus = v.IndexOf('+');
        return plus > 0 ? v[..plus] : v;
    }

    public static bool isPlaying => World.CurrentOrNull is not null;

    /// <summary>Asks the current world's loop to stop after this frame.</summary>
    public static void Quit() => World.CurrentOrNull?.RequestQuit();
}
