namespace Lastdrop.Game;

/// <summary>A playable character template, as the selection screens show it.</summary>
[Serializable]
public sealed class CharacterPreset
{
    /// <summary>The template; its object is what gets cloned.</summary>
    public CharacterSystem? CharacterPrefab;
    public Texture2D? Icon;
    public string Name = "";
    public string Description = "";
}
