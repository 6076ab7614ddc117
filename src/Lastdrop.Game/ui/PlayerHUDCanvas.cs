namespace Lastdrop.Game;

/// <summary>
/// The in-match screen and its panels ("InGameMenu", "Scoreboard", "Lose", "Win", …), the
/// displays of the living character (health bar, ammunition, alive counter, crosshairs), the
/// floating information label, and each frame the choice of whether the touch controls and the
/// mouse lock are active: only while a living character plays and no panel that needs the
/// pointer is open. Missing pieces are skipped.
/// </summary>
public sealed class PlayerHUDCanvas : PanelsManager
{
    /// <summary>The root of the in-match displays; hidden while the player has no living character.</summary>
    public RectTransform? Canvas;
    public ValueBar? HPbar;
    /// <summary>The character's pills (<see cref="HumanCharacter.Pill"/>); hidden for a character that has none.</summary>
    public ValueBar? WaterBar;
    /// <summary>Food and water of the character's survival needs; hidden for a character without them.</summary>
    public ValueBar? FoodBar, DrinkBar;
    /// <summary>Says when food or water runs low, and that an empty one is costing health.</summary>
    public Text? NeedsWarning;
    public GameObject? MiniMap;
    public Text? AmmoText;
    public GameObject? Crosshair;
    public GameObject? CrosshairHit;
    public GameObject? CrosshairScope;
    /// <summary>The red edges that flash when the player's character loses health.</summary>
    public CanvasGroup? DamageFlash;
    /// <summary>Time of the last loss of health of the player's character.</summary>
    public float timeHurt = float.NegativeInfinity;
    /// <summary>The quick bar along the bottom edge.</summary>
    public QuickBar? QuickBar;
    /// <summary>Icon that follows an item being dragged (the inventory screens).</summary>
    public Image? ImageDrag;
    public Text? AliveText;
    /// <summary>The floating information label.</summary>
    public Text? Info;
    public bool isShowinfo;
    /// <summary>Time of the last <see cref="ShowInfo"/>.</summary>
    public float timeInfo;
    /// <summary>Busy display shown while match-making or counting down.</summary>
    public GameObject? ProcessPopup;
    /// <summary>The on-screen touch controls; shown during play once touch input is in use.</summary>
    public GameObject? MobileController;
    /// <summary>"Kill N" for the local killer.</summary>
    public KillFeedPopup? KillFeed;
    /// <summary>The kill notices in the top right corner.</summary>
    public GUIKillBadgeManager? KillNotices;
    /// <summary>The chat log and typing line.</summary>
    public ChatBox? Chat;

    /// <summary>How long the information label stays after the last <see cref="ShowInfo"/>.</summary>
    public const float InfoHold = 0.1f;

    /// <summary>How long the damage flash takes to fade.</summary>
    public const float FlashDuration = 0.6f;

    CharacterSystem? watched;
    Minimap? map;
    byte watchedHP;
    int aliveShown = int.MinValue;

    /// <summary>At or below this share of its maximum a need is low and the warning shows.</summary>
    public const float LowNeed = 0.25f;

    /// <summary>The warning for these levels of food and water, or "" while both are fine.</summary>
    public static string NeedsWarningText(int food, int foodMax, int water, int waterMax)
    {
        bool noFood = food <= 0, noWater = water <= 0;
        if (noFood && noWater) return "Starving and dehydrated: losing health!";
        if (noWater) return "Dehydrated: losing health! Drink something.";
        if (noFood) return "Starving: losing health! Eat something.";
        bool lowFood = food <= foodMax * LowNeed, lowWater = water <= waterMax * LowNeed;
        if (lowFood && lowWater) return "Hungry and thirsty: eat and drink soon.";
        if (lowWater) return "Thirsty: drink soon.";
        if (lowFood) return "Hungry: eat soon.";
        return "";
    }

    protected override void Awake()
    {
        Varnix.Hud = this;
        if (Pages.Length > 0) ClosePanel(Pages[0]);
    }

    public void ResetAllHud() => CloseAllPanels();

    protected override void Update()
    {
        PlayerManager? pm = Varnix.playerManager;
        if (pm == null || Canvas == null) return;
        bool controls = false;
        CharacterSystem? character = pm.PlayingCharacter;
        FPSItemEquipment? held = null;
        if (character != null && character.IsAlive)
        {
            held = Held(character);
            SetShown(Canvas.gameObject, true);
            if (HPbar != null)
            {
                HPbar.Value = character.HP;
                HPbar.ValueMax = character.HPmax;
            }
            var human = character as HumanCharacter;
            Bind(WaterBar, human != null, human?.Pill ?? 0, human?.PillMax ?? 0);
            CharacterLiving? living = character.GetComponent<CharacterLiving>();
            Bind(FoodBar, living != null, living?.Hungry ?? 0, living?.HungryMax ?? 0);
            Bind(DrinkBar, living != null, living?.Water ?? 0, living?.WaterMax ?? 0);
            if (NeedsWarning != null)
            {
                string warning = living != null ? NeedsWarningText(living.Hungry, living.HungryMax, living.Water, living.WaterMax) : "";
                if (NeedsWarning.text != warning) NeedsWarning.text = warning;
                SetShown(NeedsWarning.gameObject, warning.Length > 0);
            }
            ShowAmmo(held);
            ShowAlive(Varnix.NetworkGameplay);
            FollowOnMap(character);
            controls = true;
        }
        else
        {
            SetShown(Canvas.gameObject, false);
            SetShown(Crosshair, false);
            SetShown(CrosshairHit, false);
            SetShown(CrosshairScope, false);
        }
        WatchHealth(character);
        foreach (PanelInstance page in Pages)
            if (page != null && !page.LockMouse && page.gameObject.activeSelf) controls = false;
        // The keyboard reaches the chat line only with the pointer free.
        if (Chat != null && Chat.Typing) controls = false;
        SetShown(MobileController, controls && TouchInput.InUse);
        SetShown(MiniMap, controls);
        if (controls) ShowCrosshairs(held);
        MouseLock.MouseLocked = controls;

        if (Info != null)
        {
            SetShown(Info.gameObject, isShowinfo);
            if (Time.time >= timeInfo + InfoHold) isShowinfo = false;
        }
    }

    /// <summary>The map follows whichever character plays now, even one that took over from another still standing.</summary>
    void FollowOnMap(CharacterSystem character)
    {
        if (MiniMap == null) return;
        if (map == null || map.gameObject != MiniMap) map = MiniMap.GetComponent<Minimap>();
        if (map != null) map.Player = character.gameObject;
    }

    /// <summary>
    /// The crosshairs of what the character holds (<see cref="Game.Crosshair"/>): the cross, the
    /// scope while zooming, the hit marker after a hit. Empty hands show the plain cross.
    /// </summary>
    void ShowCrosshairs(FPSItemEquipment? held)
    {
        Crosshair? aim = held != null ? held.GetComponent<Crosshair>() : null;
        if (aim == null)
        {
            SetShown(Crosshair, true);
            SetShown(CrosshairScope, false);
            SetShown(CrosshairHit, false);
            return;
        }
        Picture(Crosshair, aim.CrossShown);
        Picture(CrosshairScope, aim.ScopeShown);
        Picture(CrosshairHit, aim.HitShown(Time.time));
    }

    /// <summary>Shows <paramref name="display"/> while it has a picture; an image on it takes the picture.</summary>
    static void Picture(GameObject? display, Texture2D? picture)
    {
        if (display == null) return;
        SetShown(display, picture != null);
        if (picture != null && display.GetComponent<Image>() is { } image && image.sprite != picture) image.sprite = picture;
    }

    /// <summary>Flashes the screen's edges whenever the player's character loses health.</summary>
    void WatchHealth(CharacterSystem? character)
    {
        if (character != null && character == watched && character.HP < watchedHP && character.IsAlive) timeHurt = Time.time;
        if (character != watched) timeHurt = float.NegativeInfinity;
        watched = character;
        watchedHP = character != null ? character.HP : (byte)0;
        if (DamageFlash == null) return;
        float left = 1f - (Time.time - timeHurt) / FlashDuration;
        bool shown = left > 0f && character != null;
        SetShown(DamageFlash.gameObject, shown);
        if (shown) DamageFlash.alpha = left;
    }

    /// <summary>What the character holds in first person, or null with empty hands.</summary>
    static FPSItemEquipment? Held(CharacterSystem character)
        => character.GetComponent<CharacterInventory>() is { } inventory ? inventory.FPSEquipment : null;

    /// <summary>The gun in hand's ammunition; nothing while the hands hold anything else.</summary>
    void ShowAmmo(FPSItemEquipment? held)
    {
        if (AmmoText == null) return;
        bool gun = held != null && held is FPSWeaponEquipment;
        SetShown(AmmoText.gameObject, gun);
        if (gun && AmmoText.text != held!.Info) AmmoText.text = held.Info;
    }

    /// <summary>"N Alive" from the match's count; nothing until the count starts. The text is made only when the number changes.</summary>
    void ShowAlive(NetworkGameplayManager? match)
    {
        if (AliveText == null || match == null) return;
        // Before the battle the corner counts down to the aircraft instead (negative numbers).
        int alive = match.IsBattleStart ? Math.Max(0, match.PlayersAlive) : -(int)MathF.Ceiling(match.SecondsToAircraft);
        if (alive == aliveShown) return;
        aliveShown = alive;
        AliveText.text = alive > 0 ? alive + " Alive" : alive < 0 ? "Aircraft in " + -alive + " s" : "";
    }

    static void Bind(ValueBar? bar, bool shown, float value, float max)
    {
        if (bar == null) return;
        SetShown(bar.gameObject, shown);
        bar.Value = value;
        bar.ValueMax = max;
    }

    static void SetShown(GameObject? go, bool show)
    {
        if (go != null && go.activeSelf != show) go.SetActive(show);
    }

    /// <summary>Shows the information label at a world position; called every frame while something is looked at.</summary>
    public void ShowInfo(string info, Vector3 position)
    {
        if (Info == null) return;
        isShowinfo = true;
        SetShown(Info.gameObject, true);
        Info.rectTransform.anchoredPosition = GetWorldSpaceUIposition(position);
        Info.text = info ?? "";
        timeInfo = Time.time;
    }

    /// <summary>
    /// A world position as an anchored position relative to the canvas centre: (v.x·W − W/2,
    /// v.y·H − H/2) with v the viewport point (0..1, y up) and W × H the canvas size; (0, 0)
    /// without a main camera.
    /// </summary>
    public Vector2 GetWorldSpaceUIposition(Vector3 position)
    {
        Camera? cam = Camera.main;
        if (cam == null) return Vector2.Zero;
        Vector3 screen = cam.WorldToScreenPoint(position);
        var v = new Vector2(screen.X / Math.Max(1, Screen.width), screen.Y / Math.Max(1, Screen.height));
        Rect r = Canvas != null ? Canvas.rect : new Rect(0, 0, Screen.width, Screen.height);
        float w = r.width, h = r.height;
        return new Vector2(v.X * w - w / 2f, v.Y * h - h / 2f);
    }

    /// <summary>The storage the second inventory view shows, and its title.</summary>
    [NonSerialized] public CharacterInventory? SecondInventory;
    public string SecondType = "";

    /// <summary>Opens the storage screen on <paramref name="inventory"/>, or closes it when it is open (the interact key toggles it).</summary>
    public void OpenSecondInventory(CharacterInventory inventory, string type)
    {
        if (IsPanelOpened("InventoryTrade"))
        {
            CloseSecondInventory();
            return;
        }
        SecondInventory = inventory;
        SecondType = type ?? "";
        OpenPanelByName("InventoryTrade");
    }

    /// <summary>Closes the storage screen.</summary>
    public void CloseSecondInventory()
    {
        ClosePanelByName("InventoryTrade");
        SecondInventory = null;
    }
}
