namespace Lastdrop.MatchMaker.Wire;

/// <summary>Body of POST /matches. Everything is nullable so a missing field gets its own reason.</summary>
sealed class CreateMatchBody
{
    public string? Name { get; set; }
    public int? Size { get; set; }
    public bool? IsPrivate { get; set; }
    public string? Password { get; set; }
    public string? HostAddress { get; set; }
    public int? HostPort { get; set; }
}
