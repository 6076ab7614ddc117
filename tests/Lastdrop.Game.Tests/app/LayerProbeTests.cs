using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Lastdrop.Game.Tests.App;

/// <summary>
/// A tiny project on top of the executable, built like any outside code would be: it sees the
/// engine's, the network's, the window's and the game's own types, and none of the libraries
/// underneath them.
/// </summary>
public sealed partial class LayerProbeTests : IDisposable
{
#if DEBUG
    const string Configuration = "Debug";
#else
    const string Configuration = "Release";
#endif

    // Each line names one library type that must stay inside its layer.
    static readonly string[] LibraryNames =
    [
        "Jitter2.World",
        "Jitter2.LinearMath.JVector",
        "LiteNetLib.NetManager",
        "LiteNetLib.Utils.NetDataWriter",
        "Microsoft.Data.Sqlite.SqliteConnection",
        "SQLitePCL.raw",
        "Raylib_cs.Raylib",
    ];

    readonly string dir = Directory.CreateTempSubdirectory("lastdrop-probe-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Outside_code_sees_the_layers_types_and_none_of_the_libraries_beneath()
    {
        WriteProbe();

        var (ok, output) = Build(nameLibraries: false);
        Assert.True(ok, $"The probe naming only our own types should build; so the check below proves nothing.\n{output}");

        (ok, output) = Build(nameLibraries: true);
        Assert.False(ok, $"The probe naming library types built: a package reference flows up past its layer.\n{output}");
        var failedLines = ErrorLine().Matches(output).Select(m => int.Parse(m.Groups[1].Value)).ToHashSet();
        for (int i = 0; i < LibraryNames.Length; i++)
            Assert.True(failedLines.Contains(i + 1), $"{LibraryNames[i]} compiled outside its layer: its package reference flows upwards.\n{output}");
        Assert.True(failedLines.IsSubsetOf(Enumerable.Range(1, LibraryNames.Length)), $"The probe failed for another reason.\n{output}");
    }

    void WriteProbe()
    {
        string app = Path.Combine(FindRoot(), "src", "Lastdrop", "Lastdrop.csproj");
        File.WriteAllText(Path.Combine(dir, "Probe.csproj"), $"""
            <Project Sdk="Microsoft.NET.Sdk">
              <PropertyGroup>
                <TargetFramework>net10.0</TargetFramework>
                <Nullable>enable</Nullable>
                <NuGetAudit>false</NuGetAudit>
                <NoWarn>$(NoWarn);CS0168;CS0219</NoWarn>
              </PropertyGroup>
              <ItemGroup>
                <ProjectReference Include="{app}" />
                <Compile Remove="Libraries.cs" Condition="'$(NameLibraries)' != 'true'" />
              </ItemGroup>
            </Project>
            """);
        File.WriteAllText(Path.Combine(dir, "Ours.cs"), """
            static class Ours
            {
                static readonly System.Type[] Types =
                [
                    typeof(Lastdrop.Engine.World),
                    typeof(Lastdrop.Engine.PhysicsWorld),
                    typeof(Lastdrop.Engine.SqlitePreferenceStore),
                    typeof(Lastdrop.Networking.UdpTransport),
                    typeof(Lastdrop.Raylib.Window.RaylibWindow),
                    typeof(Lastdrop.Game.GameManager),
                    typeof(Lastdrop.GameRunner),
                ];
            }
            """);
        File.WriteAllLines(Path.Combine(dir, "Libraries.cs"),
            [.. LibraryNames.Select((name, i) => $"static class Library{i} {{ static readonly System.Type T = typeof({name}); }}")]);
    }

    (bool ok, string output) Build(bool nameLibraries)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = dir,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The layers were built before this test ran: build the probe alone, restore it alone
        // (so nothing under src/ is rewritten) and leave no build server behind.
        foreach (string a in new[] { "build", "Probe.csproj", "-c", Configuration, "--no-dependencies", "--disable-build-servers",
            "-nologo", "-v:q", "-clp:NoSummary", "-p:RestoreRecursive=false", $"-p:NameLibraries={(nameLibraries ? "true" : "false")}" })
            psi.ArgumentList.Add(a);
        psi.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"Building the layer probe took over two minutes.\n{stdout.Result}{stderr.Result}");
        }
        return (p.ExitCode == 0, stdout.Result + stderr.Result);
    }

    static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lastdrop.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException($"No Lastdrop.slnx above {AppContext.BaseDirectory}.");
    }

    [GeneratedRegex(@"Libraries\.cs\((\d+),\d+\): error CS")]
    private static partial Regex ErrorLine();
}
