namespace Lastdrop.Game;

/// <summary>One created character: its name, its key in the save store and its template index.</summary>
public record struct CharacterSaveData
{
    string? playerName;
    string? characterKey;

    public CharacterSaveData(string playerName, string characterKey, int characterIndex)
    {
        this.playerName = playerName;
        this.characterKey = characterKey;
        CharacterIndex = characterIndex;
    }

    // A default record reads as empty text, never null.
    public string PlayerName { readonly get => playerName ?? ""; set => playerName = value; }
    public string CharacterKey { readonly get => characterKey ?? ""; set => characterKey = value; }
    /// <summary>Index of the character's template in <see cref="CharacterManager.CharacterPresets"/>.</summary>
    public int CharacterIndex { readonly get; set; }
}
