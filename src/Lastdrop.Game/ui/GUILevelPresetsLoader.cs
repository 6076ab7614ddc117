namespace Lastdrop.Game;

/// <summary>
/// The level list: one row per level preset of the level manager, built from a row template
/// under a scrolling container, top to bottom with a small gap.
/// </summary>
public sealed class GUILevelPresetsLoader : Behaviour
{
    public const float Gap = 5f;

    /// <summary>Template of one row (carries a <see cref="GUILevelPresetSelector"/>).</summary>
    public RectTransform? LevelPrefab;
    public RectTransform? Canvas;

    protected override void Start() => DrawGameLobby();

    public void DrawGameLobby()
    {
        LevelManager? levels = Varnix.levelManager;
        if (Canvas == null || LevelPrefab == null || levels == null) return;
        for (int i = Canvas.transform.childCount - 1; i >= 0; i--)
            DestroyImmediate(Canvas.transform.GetChild(i).gameObject);
        float h = LevelPrefab.sizeDelta.Y;
        LevelPreset[] presets = levels.LevelPresets;
        string chosen = MainMenuManager.menu is { } menu ? menu.SceneStart : "";
        FocusScope? scope = GetComponent<FocusScope>();
        for (int i = 0; i < presets.Length; i++)
        {
            GameObject row = Instantiate(LevelPrefab.gameObject, Canvas.transform);
            row.name = presets[i].SceneName;
            if (row.GetComponent<GUILevelPresetSelector>() is { } selector) selector.Level = presets[i];
            RectTransform.Of(row).anchoredPosition = new Vector2(5, -(h + Gap) * i);
            row.transform.localScale = LevelPrefab.transform.localScale;
            row.SetActive(true);
            // The keyboard starts on the level already chosen: Enter keeps it, the arrows move off it.
            if (scope != null && (i == 0 || presets[i].SceneName == chosen)) scope.firstSelected = row.GetComponent<Button>();
        }
        Canvas.sizeDelta = new Vector2(Canvas.sizeDelta.X, (h + Gap) * presets.Length);
    }
}
