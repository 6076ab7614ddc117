using System.Collections;

namespace Lastdrop.Game;

/// <summary>
/// The main menu's character screen: loads the saved characters, selects the current one (the
/// store's "INDEX_CRE_CHAR"), stands a still copy of its template at <see cref="previewSpot"/>,
/// and creates, changes, picks and removes characters. Every change goes to the store first and
/// is then loaded back.
/// </summary>
public sealed class CharacterCreatorCanvas : Behaviour
{
    public const string IndexKey = "INDEX_CRE_CHAR";
    /// <summary>Longest name a character may have; the rows and the name tag are sized for it.</summary>
    public const int NameLimit = 24;

    /// <summary>Template of one character row (carries a <see cref="CharacterBadge"/>).</summary>
    public RectTransform? CharacterBadgePrefab;
    /// <summary>Holds the character rows.</summary>
    public RectTransform? Canvas;
    public CharacterSaveData[]? Characters;
    public int indexCharacter;
    public Transform? previewSpot;
    public GameObject? characterPreviewer;
    public CharacterSaveData characterLoaded;
    /// <summary>Where a refused name is explained.</summary>
    public Text? Message;

    /// <summary>After every load; a shown character list redraws its rows.</summary>
    public event Action? Loaded;

    protected override void Start()
    {
        Setup();
        StartCoroutine(LoadCharacters());
    }

    public void Setup()
    {
        ClearCanvas();
        indexCharacter = PlayerPrefs.GetInt(IndexKey, 0);
    }

    public IEnumerator LoadCharacters()
    {
        PlayerSave? save = Varnix.playerSave;
        if (save == null) yield break;
        Characters = save.LoadAllCharacters();
        while (Characters == null)
        {
            yield return new WaitForEndOfFrame();
            Characters = save.LoadAllCharacters();
        }
        if (Characters.Length == 0)
        {
            // Nobody to preview: a stale model of a deleted character must not stay standing.
            DestroyPreview();
            characterLoaded = default;
            // Back from a match into the lobby, the lobby keeps the screen.
            if (Varnix.gameNetwork is not { isNetworkActive: true }) MainMenuManager.menu?.OpenPanelByName("CreateCharacter");
            Loaded?.Invoke();
            yield break;
        }
        // Back in the menu after a game, the character just played stays picked (a command-line
        // start may have picked one the stored index does not name).
        string held = Varnix.characterManager?.SelectedCharacter.CharacterKey ?? "";
        int at = held.Length == 0 ? -1 : Array.FindIndex(Characters, c => c.CharacterKey == held);
        if (at >= 0) indexCharacter = at;
        indexCharacter = Math.Clamp(indexCharacter, 0, Characters.Length - 1);
        PlayerPrefs.SetInt(IndexKey, indexCharacter);
        characterLoaded = Characters[indexCharacter];
        Debug.Log($"Character picked: {characterLoaded.PlayerName}");

        CharacterManager? cm = Varnix.characterManager;
        if (cm != null)
        {
            cm.SetupCharacter(characterLoaded);
            if (cm.CharacterSelected != null && previewSpot != null)
            {
                DestroyPreview();
                characterPreviewer = MakePreview(cm.CharacterSelected, previewSpot);
                if (FindObjectOfType<MenuCamera>() is { } view) view.Subject = characterPreviewer;
            }
        }
        Loaded?.Invoke();
    }

    /// <summary>
    /// A still copy of a character template: nothing of it moves, animates, steps, drives, looks
    /// through its eyes or drops items, and nothing in a match takes it for a player.
    /// </summary>
    public static GameObject MakePreview(GameObject template, Transform spot)
    {
        // Built under a hidden holder, so what is switched off never starts at all.
        var holder = new GameObject("CharacterPreview");
        holder.SetActive(false);
        holder.transform.SetPositionAndRotation(spot.position, spot.rotation);
        GameObject copy = Instantiate(template, holder.transform);
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.localRotation = Quaternion.Identity;
        copy.tag = "Untagged";
        foreach (Behaviour b in copy.GetComponents<Behaviour>())
            if (b is CharacterMotor or CharacterSystem or CharacterAnimation or CharacterFootStep or CharacterDriver or FPSController
                or ICharacterItemDropper or CharacterLiving or CharacterSkyDriving or FPSRayActive or PlayerView)
                b.enabled = false;
        if (copy.GetComponent<CharacterController>() is { } capsule) capsule.enabled = false;
        // Without its animator the body keeps the upright pose it was built in.
        foreach (Animator a in copy.GetComponentsInChildren<Animator>(true)) a.enabled = false;
        if (copy.GetComponentInChildren<FPSCamera>(true) is { } fps && fps.MainCamera != null) fps.MainCamera.gameObject.SetActive(false);
        holder.SetActive(true);
        if (copy.GetComponent<CharacterInventory>() is { } inventory)
        {
            // What a new character starts with shows on the body; then nothing more changes it.
            inventory.SetupStarterItem();
            inventory.enabled = false;
        }
        return holder;
    }

    void DestroyPreview()
    {
        if (characterPreviewer != null) DestroyImmediate(characterPreviewer);
        characterPreviewer = null;
    }

    protected override void OnDestroy() => DestroyPreview();

    public void ClearCanvas()
    {
        if (Canvas == null) return;
        for (int i = Canvas.transform.childCount - 1; i >= 0; i--)
            DestroyImmediate(Canvas.transform.GetChild(i).gameObject);
    }

    public void DrawCharactersToCanvas()
    {
        if (Canvas == null || CharacterBadgePrefab == null || Characters == null) return;
        ClearCanvas();
        CharacterManager? cm = Varnix.characterManager;
        float h = CharacterBadgePrefab.sizeDelta.Y;
        for (int i = 0; i < Characters.Length; i++)
        {
            GameObject row = Instantiate(CharacterBadgePrefab.gameObject, Canvas.transform);
            row.SetActive(true);
            RectTransform rt = RectTransform.Of(row);
            rt.anchoredPosition = new Vector2(5, -(h + 5) * i);
            row.transform.localScale = CharacterBadgePrefab.transform.localScale;
            if (row.GetComponent<CharacterBadge>() is { } badge)
            {
                badge.Index = i;
                badge.CharacterData = Characters[i];
                int preset = Characters[i].CharacterIndex;
                if (badge.GUIImage != null && cm != null && preset >= 0 && preset < cm.CharacterPresets.Length)
                    badge.GUIImage.sprite = cm.CharacterPresets[preset]?.Icon;
                if (badge.GUIName != null) badge.GUIName.text = Characters[i].PlayerName;
                if (badge.Current != null) badge.Current.SetActive(Characters[i].CharacterKey == characterLoaded.CharacterKey);
                badge.CharacterCreatorS = this;
            }
            row.name = Characters[i].PlayerName;
        }
        Canvas.sizeDelta = new Vector2(Canvas.sizeDelta.X, (h + 5) * Characters.Length);
    }

    /// <summary>
    /// Why a name cannot be a character's, or null when it can. "_" joins the parts of a save
    /// key, "," and "|" separate the stored lists and texts, "^" the inventory's entries.
    /// </summary>
    public static string? NameProblem(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "Type a name for your survivor.";
        if (name.Length > NameLimit) return $"A name has at most {NameLimit} letters.";
        foreach (char c in name)
            if (c is '_' or '^' or ',' or '|') return $"A name cannot hold \"{c}\".";
        return null;
    }

    /// <summary>The create button, with the name field.</summary>
    public void CreateCharacter(InputField? textName)
    {
        CharacterManager? cm = Varnix.characterManager;
        if (cm == null || textName == null) return;
        string name = textName.text.Trim();
        string? problem = NameProblem(name);
        if (problem == null && !cm.CreateCharacter(name)) problem = "The character could not be saved.";
        ShowMessage(problem);
        if (problem != null) return;
        textName.SetTextWithoutNotify("");
        Debug.Log($"Character created: {name}");
        cm.SelectedCharacter = default;
        Setup();
        // The new character is the last one listed: that is the one the player expects to play.
        PlayerPrefs.SetInt(IndexKey, int.MaxValue);
        indexCharacter = int.MaxValue;
        StartCoroutine(LoadCharacters());
        MainMenuManager.menu?.OpenPanelByNameNoPreviousSave("Home");
    }

    public void ShowMessage(string? text)
    {
        if (Message == null) return;
        Message.text = text ?? "";
        Message.gameObject.SetActive(text != null);
    }

    public void ChangeCharacter(int index)
    {
        PlayerSave? save = Varnix.playerSave;
        if (save == null) return;
        ClearCanvas();
        characterLoaded.CharacterIndex = index;
        if (save.UpdateCharacter(characterLoaded)) StartCoroutine(LoadCharacters());
    }

    /// <summary>Picks a character to play; it stays picked for the next start too.</summary>
    public void SelectCharacter(CharacterSaveData character)
    {
        CharacterManager? cm = Varnix.characterManager;
        if (cm == null) return;
        cm.SetupCharacter(character);
        int at = Characters == null ? -1 : Array.FindIndex(Characters, c => c.CharacterKey == character.CharacterKey);
        if (at >= 0 && at != indexCharacter)
        {
            indexCharacter = at;
            PlayerPrefs.SetInt(IndexKey, at);
            StartCoroutine(LoadCharacters());
        }
        MainMenuManager.menu?.OpenPanelByName("EnterWorld");
    }

    /// <summary>Applies the selected character to the game; nothing while none is selected, so a profile name stays.</summary>
    public void SetCharacter()
    {
        CharacterManager? cm = Varnix.characterManager;
        if (cm == null || cm.SelectedCharacter.CharacterKey.Length == 0) return;
        cm.SetCharacter();
        Debug.Log($"Playing as {cm.SelectedCharacter.PlayerName} (character {cm.SelectedCharacter.CharacterKey})");
    }

    public void SelectCreateCharacter(int index) => Varnix.characterManager?.SelectCreateCharacter(index);

    public void RemoveCharacter(int index)
    {
        CharacterManager? cm = Varnix.characterManager;
        if (cm == null || Characters == null || index < 0 || index >= Characters.Length) return;
        CharacterSaveData gone = Characters[index];
        cm.RemoveCharacter(gone);
        // The current one stays current when a row above it goes.
        if (index < indexCharacter) indexCharacter--;
        // The one picked for play is gone: nothing of it must reach the next game.
        if (cm.SelectedCharacter.CharacterKey == gone.CharacterKey) cm.SelectedCharacter = default;
        StartCoroutine(LoadCharacters());
    }
}
