namespace Lastdrop;

/// <summary>What the command line asked for.</summary>
public sealed record GameOptions
{
    public bool Headless { get; init; }
    /// <summary>Load this scene straight away, without the menu or the network.</summary>
    public string? Scene { get; init; }
    public string? PrefsFile { get; init; }
    public string? LogFile { get; init; }
    /// <summary>Every frame lasts exactly this long, so runs repeat.</summary>
    public float? FixedDt { get; init; }
    /// <summary>Seed of the world's random numbers; null for the default (see <see cref="GameRunner"/>).</summary>
    public int? Seed { get; init; }
    public float? QuitAfter { get; init; }
    public string? ScreenshotFile { get; init; }
    public float ScreenshotAt { get; init; } = 2f;
    public string? StatusFile { get; init; }
    /// <summary>Host, join or play alone; null for the menu (or --scene).</summary>
    public SessionOptions? Session { get; init; }
    /// <summary>The match-making service the menu's online list asks when there is no session; null for the default.</summary>
    public string? MatchMaker { get; init; }
    /// <summary>Show the on-screen touch controls (the mouse plays as a finger in the window).</summary>
    public bool Touch { get; init; }
    /// <summary>A driver plays the local character (demos, soak runs).</summary>
    public bool Autopilot { get; init; }
    /// <summary>A host launches the transport aircraft over the own character (demos).</summary>
    public bool Flight { get; init; }
    /// <summary>Development: items the own character starts with.</summary>
    public IReadOnlyList<(string item, int num)>? Give { get; init; }

    /// <summary>--aircraft-after: a single game's aircraft comes this many seconds after the level starts.</summary>
    public float? AircraftAfter { get; init; }

    /// <summary>--time-of-day: where each level's day starts, or no day and no map.</summary>
    public DayStart? TimeOfDay { get; init; }

    /// <summary>--spawn without a session: the spawn marker of games started from the menu.</summary>
    public int? SpawnPoint { get; init; }
    /// <summary>Development: a screen to open once the main menu is up.</summary>
    public string? Panel { get; init; }
    /// <summary>Development: every connection crosses a simulated poor network.</summary>
    public Lastdrop.Networking.NetSimSettings? NetSim { get; init; }
    /// <summary>--record: a host writes the match into this replay file.</summary>
    public string? RecordFile { get; init; }
    /// <summary>--replay: watch this recorded match.</summary>
    public string? ReplayFile { get; init; }
}
