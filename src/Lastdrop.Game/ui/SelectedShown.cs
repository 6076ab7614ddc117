/*
 * Polls the selected character every frame, so a new selection shows without being announced.
 */
namespace Lastdrop.Game;

/// <summary>The character picked to play, on the panel that leads into a game.</summary>
public sealed class SelectedShown : Behaviour
{
    public Image? Icon;
    public Text? Name;
    public Text? Detail;

    protected override void Update()
    {
        CharacterManager? cm = Varnix.characterManager;
        if (cm == null) return;
        CharacterSaveData c = cm.SelectedCharacter;
        int i = c.CharacterIndex;
        // An out-of-range index, such as 3 with three presets, gives null: icon and detail clear,
        // but the saved name still shows.
        CharacterPreset? p = i >= 0 && i < cm.CharacterPresets.Length ? cm.CharacterPresets[i] : null;
        if (Icon != null) Icon.sprite = p?.Icon;
        if (Name != null) Name.text = c.PlayerName;
        if (Detail != null) Detail.text = p != null ? $"{p.Name} · {p.Description}" : "";
    }
}
