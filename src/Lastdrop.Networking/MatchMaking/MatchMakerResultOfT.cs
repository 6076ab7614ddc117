namespace Lastdrop.Networking;

/// <summary>A <see cref="MatchMakerResult"/> that carries the answer when it succeeded.</summary>
public sealed class MatchMakerResult<T> : MatchMakerResult where T : class
{
    MatchMakerResult(T? value, MatchMakerError error, int statusCode, string reason) : base(error, statusCode, reason) => this.value = value;

    /// <summary>Set exactly when <see cref="MatchMakerResult.success"/> is.</summary>
    public T? value { get; }

    public static MatchMakerResult<T> Ok(T value, int statusCode) => new(value, MatchMakerError.None, statusCode, "");

    public static new MatchMakerResult<T> Fail(MatchMakerError error, int statusCode, string reason) => new(null, error, statusCode, reason);
}
