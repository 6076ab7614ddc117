namespace Lastdrop.Game;

/// <summary>The preset picked for the character being made, on the naming panel.</summary>
public sealed class PresetShown : Behaviour
{
    public CharacterCreatorCanvas? Screen;
    public Image? Icon;
    public Text? Name;
    public Text? Detail;

    // A refusal shown before belongs to the last try, not to this one.
    protected override void OnEnable() => Screen?.ShowMessage(null);

    protected override void Update()
    {
        CharacterManager? cm = Varnix.characterManager;
        if (cm == null) return;
        int i = cm.characterCreate.CharacterIndex;
        CharacterPreset? p = i >= 0 && i < cm.CharacterPresets.Length ? cm.CharacterPresets[i] : null;
        if (Icon != null) Icon.sprite = p?.Icon;
        if (Name != null) Name.text = p?.Name ?? "";
        if (Detail != null) Detail.text = p?.Description ?? "";
    }
}
