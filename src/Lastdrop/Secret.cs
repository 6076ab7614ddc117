namespace Lastdrop;

/// <summary>A text that must not be printed: it shows as "(hidden)" wherever it is formatted.</summary>
public sealed class Secret(string value)
{
    public string Value { get; } = value;

    public override string ToString() => "(hidden)";
}
