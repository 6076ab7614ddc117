namespace Lastdrop;

/// <summary>The game session the command line asked for.</summary>
public sealed record SessionOptions
{
    public SessionMode Mode { get; init; }
    /// <summary>The level to host or play alone.</summary>
    public string? Level { get; init; }
    /// <summary>The host to join, by address.</summary>
    public string? Address { get; init; }
    public int Port { get; init; } = CommandLine.DefaultPort;
    /// <summary>Through the match-making service.</summary>
    public bool Online { get; init; }
    public string MatchMaker { get; init; } = CommandLine.DefaultMatchMaker;
    /// <summary>The online match to host (its name) or join (found by name).</summary>
    public string? Match { get; init; }
    /// <summary>Makes a hosted match private; the password for joining one.</summary>
    public Secret? Password { get; init; }
    /// <summary>The saved character to play as.</summary>
    public string? Name { get; init; }
    public int? Bots { get; init; }
    public bool Ready { get; init; }
    public bool AutoStart { get; init; }
    /// <summary>The host serves without a character of its own.</summary>
    public bool Dedicated { get; init; }
    /// <summary>The level's short zone stages.</summary>
    public bool QuickMatch { get; init; }
    /// <summary>Seconds from a decided match back to the lobby; null keeps the game's default.</summary>
    public float? RoundEndDelay { get; init; }
    /// <summary>The spawn marker the own character asks for; null lets the server pick.</summary>
    public int? SpawnPoint { get; init; }
    /// <summary>Players a host takes, itself included; null keeps the game's default.</summary>
    public int? MaxPlayers { get; init; }
    /// <summary>Players the lobby waits for before an automatic start; null keeps the game's default.</summary>
    public int? MinPlayers { get; init; }
    /// <summary>Development: server-driven characters a host sets walking in the level.</summary>
    public int Walkers { get; init; }
}
