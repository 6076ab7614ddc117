namespace Lastdrop.Game;

/// <summary>
/// A horizontal strip of the character presets, centred in its window when it is shorter.
/// With <see cref="ChangeCharacter"/> its tiles change the current character's look, otherwise
/// they pick the look of a new character.
/// </summary>
public sealed class GUICharacterPresetLoader : Behaviour
{
    public const float Gap = 5f;

    /// <summary>Template of one tile (carries a <see cref="GUICharacterPreset"/>).</summary>
    public RectTransform? CharacterPresetPrefab;
    public RectTransform? Canvas;
    /// <summary>The visible window of the strip.</summary>
    public RectTransform? View;
    public Text? Description;
    public bool ChangeCharacter;

    float drawnWidth = -1f;

    protected override void Start() => Draw();

    // The window's width is only known once the layout has run: the strip is centred again then.
    protected override void LateUpdate()
    {
        if (View != null && View.rect.width != drawnWidth) Draw();
    }

    public void Draw()
    {
        CharacterManager? cm = Varnix.characterManager;
        if (Canvas == null || CharacterPresetPrefab == null || View == null || Varnix.levelManager == null || cm == null) return;
        ClearCanvas();
        drawnWidth = View.rect.width;
        CharacterPreset[] presets = cm.CharacterPresets;
        float w = CharacterPresetPrefab.sizeDelta.X;
        float offset = Offset(w, presets.Length, View.rect.width);
        for (int i = 0; i < presets.Length; i++)
        {
            GameObject tile = Instantiate(CharacterPresetPrefab.gameObject, Canvas.transform);
            tile.SetActive(true);
            if (tile.GetComponent<GUICharacterPreset>() is { } p)
            {
                if (p.GUIImage != null) p.GUIImage.sprite = presets[i]?.Icon;
                if (p.Name != null) p.Name.text = presets[i]?.Name ?? "";
                p.Description = presets[i]?.Description ?? "";
                p.Index = i;
                p.changeCharacter = ChangeCharacter;
            }
            RectTransform.Of(tile).anchoredPosition = new Vector2(TileX(offset, w, i), 5);
            tile.transform.localScale = CharacterPresetPrefab.transform.localScale;
            tile.name = presets[i]?.Name ?? "Preset";
        }
        Canvas.sizeDelta = new Vector2(2 * offset + (w + Gap) * presets.Length, Canvas.sizeDelta.Y);
    }

    /// <summary>Left margin that centres <paramref name="count"/> tiles of width <paramref name="w"/> in a window, 0 when they overflow it.</summary>
    public static float Offset(float w, int count, float viewWidth)
    {
        float total = (w + Gap) * count;
        return total < viewWidth ? (viewWidth - total) / 2f : 0f;
    }

    /// <summary>The centre of tile <paramref name="i"/>.</summary>
    public static float TileX(float offset, float w, int i) => offset + (w + Gap) * i + w / 2f;

    public void ClearCanvas()
    {
        if (Canvas == null) return;
        for (int i = Canvas.transform.childCount - 1; i >= 0; i--)
            DestroyImmediate(Canvas.transform.GetChild(i).gameObject);
    }
}
