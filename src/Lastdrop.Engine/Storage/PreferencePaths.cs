namespace Lastdrop.Engine;

/// <summary>Where the preference file lives on each desktop system.</summary>
public static class PreferencePaths
{
    /// <summary>Name of the preference file inside the game's data folder.</summary>
    public const string FileName = "prefs.db";

    /// <summary>
    /// The preference file in the user's data folder:
    /// <c>$XDG_DATA_HOME/lastdrop/prefs.db</c> (else <c>~/.local/share/lastdrop/prefs.db</c>) on Linux and other Unix,
    /// <c>%APPDATA%\Lastdrop\prefs.db</c> on Windows,
    /// <c>~/Library/Application Support/Lastdrop/prefs.db</c> on macOS.
    /// </summary>
    /// <exception cref="InvalidOperationException">The user's home or data folder is unknown.</exception>
    public static string DefaultFile()
    {
        var system = OperatingSystem.IsWindows() ? DesktopSystem.Windows
            : OperatingSystem.IsMacOS() ? DesktopSystem.MacOS
            : DesktopSystem.Unix;
        return DefaultFile(system, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
    }

    internal enum DesktopSystem
    {
        Unix,
        Windows,
        MacOS,
    }

    internal static string DefaultFile(DesktopSystem system, Func<string, string?> environment, string? userProfile)
    {
        switch (system)
        {
            case DesktopSystem.Windows:
                var appData = environment("APPDATA");
                if (string.IsNullOrEmpty(appData))
                {
                    appData = string.IsNullOrEmpty(userProfile)
                        ? throw new InvalidOperationException("Cannot find the user's data folder: APPDATA is not set.")
                        : Join('\\', userProfile, "AppData", "Roaming");
                }

                return Join('\\', appData, "Lastdrop", FileName);

            case DesktopSystem.MacOS:
                return Join('/', Home(environment, userProfile), "Library", "Application Support", "Lastdrop", FileName);

            default:
                // The XDG rules say a relative value is invalid and must be ignored.
                var dataHome = environment("XDG_DATA_HOME");
                if (string.IsNullOrEmpty(dataHome) || !dataHome.StartsWith('/'))
                {
                    dataHome = Join('/', Home(environment, userProfile), ".local", "share");
                }

                return Join('/', dataHome, "lastdrop", FileName);
        }
    }

    private static string Home(Func<string, string?> environment, string? userProfile)
    {
        var home = environment("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = userProfile;
        }

        return string.IsNullOrEmpty(home)
            ? throw new InvalidOperationException("Cannot find the user's data folder: HOME is not set.")
            : home;
    }

    // Joins with the target system's separator, so every system's answer can be checked on any machine.
    private static string Join(char separator, string first, params string[] rest) =>
        string.Join(separator, [first.TrimEnd(separator), .. rest]);
}
