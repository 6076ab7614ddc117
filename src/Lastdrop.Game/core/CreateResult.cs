namespace Lastdrop.Game;

/// <summary>The answer to a creation request; the generated key is reported also when filing failed.</summary>
public readonly record struct CreateResult
{
    readonly string? characterKey;

    public CreateResult(bool isSuccess, string characterKey)
    {
        IsSuccess = isSuccess;
        this.characterKey = characterKey;
    }

    public bool IsSuccess { get; }
    public string CharacterKey => characterKey ?? "";

    public static CreateResult Failed => new(false, "");
}
