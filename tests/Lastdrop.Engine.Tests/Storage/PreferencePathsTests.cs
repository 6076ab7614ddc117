/*
 * Checks where the preferences file goes on Linux, Windows and macOS. DefaultFile takes the system
 * and a variable lookup as arguments, so a run on one system can check the paths of the others;
 * only the last test asks the real machine.
 */
using static Lastdrop.Engine.PreferencePaths;

namespace Lastdrop.Engine.Tests.Storage;

public sealed class PreferencePathsTests
{
    /// <summary>
    /// Expected paths keep the separators of the system named, whatever system runs the tests.
    /// </summary>
    public static TheoryData<string, string, string?, string?, string?, string> Cases => new()
    {
        // case, system, HOME, XDG_DATA_HOME, APPDATA, expected
        { "linux default", "Unix", "/home/ada", null, null, "/home/ada/.local/share/lastdrop/prefs.db" },
        { "linux XDG", "Unix", "/home/ada", "/data/ada/", null, "/data/ada/lastdrop/prefs.db" },
        { "linux relative XDG is ignored", "Unix", "/home/ada", "data", null, "/home/ada/.local/share/lastdrop/prefs.db" },
        { "linux empty XDG is ignored", "Unix", "/home/ada", "", null, "/home/ada/.local/share/lastdrop/prefs.db" },
        { "windows", "Windows", null, null, @"C:\Users\Ada\AppData\Roaming", @"C:\Users\Ada\AppData\Roaming\Lastdrop\prefs.db" },
        { "mac", "MacOS", "/Users/ada", "/ignored", null, "/Users/ada/Library/Application Support/Lastdrop/prefs.db" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Default_file_is_in_the_users_data_folder(string _, string system, string? home, string? xdg, string? appData, string expected)
    {
        // An unset variable is stored as null, which the lookup also returns for a name that is
        // not there.
        var environment = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };
        Assert.Equal(expected, DefaultFile(Enum.Parse<DesktopSystem>(system), name => environment.GetValueOrDefault(name), userProfile: null));
    }

    [Fact]
    public void No_home_at_all_is_a_clear_error()
    {
        // An empty user profile counts as none, like the missing HOME.
        var error = Assert.Throws<InvalidOperationException>(() => DefaultFile(DesktopSystem.Unix, _ => null, userProfile: ""));
        Assert.Contains("HOME", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void This_machine_gets_an_absolute_prefs_file()
    {
        // Depends on the real environment, so only the shape of the path is checked.
        var path = DefaultFile();
        Assert.True(Path.IsPathRooted(path));
        Assert.Equal("prefs.db", Path.GetFileName(path));
    }
}
