using System.Globalization;

namespace Lastdrop.Game;

/// <summary>
/// The expanded recipe card: the progress of this recipe's craft, and the craft button, offered
/// only while nothing is being crafted and the player holds every ingredient.
/// </summary>
public sealed class GUICrafting : GUICraft
{
    public ValueBar? Process;
    public Button? CraftButton;
    /// <summary>Shown while this card's recipe is the one being crafted.</summary>
    public Button? CancelButton;
    /// <summary>Set by the column when the keyboard expanded this card: the focus goes on to its craft button.</summary>
    [NonSerialized] public bool TakeFocus;

    protected override void Awake()
    {
        base.Awake();
        Hide(Process);
        Hide(CraftButton);
        Hide(CancelButton);
    }

    protected override void Update()
    {
        if (Varnix.itemCraftManager is not { } manager) return;
        bool mine = manager.crafting && Crafter != null && ReferenceEquals(manager.ItemSelected, Crafter);
        if (Process != null)
        {
            Process.gameObject.SetActive(mine);
            if (mine)
            {
                Process.ValueMax = 1f;
                Process.Value = 1f - manager.CraftingDurationNormalize;
                Process.CustomText = Caption(manager.CraftingDuration);
            }
        }
        if (CancelButton != null) CancelButton.gameObject.SetActive(mine);
        if (CraftButton != null)
        {
            if (manager.crafting) CraftButton.gameObject.SetActive(false);
            else if (LocalInventory() is { } inventory) CraftButton.gameObject.SetActive(Crafter != null && manager.CheckNeeds(Crafter, inventory));
        }
        ShowResult();
        KeepFocus();
    }

    // A focused button that hides (Craft once started, Cancel once done) hands the focus on, so the keyboard never loses its place.
    void KeepFocus()
    {
        EventSystem es = world.UI.events;
        bool lost = held != null && !held.activeInHierarchy && es.currentSelectedGameObject == null;
        if (lost || TakeFocus)
        {
            TakeFocus = false;
            foreach (Button? b in new[] { CraftButton, CancelButton, Head })
                if (b != null && b.gameObject.activeInHierarchy)
                {
                    es.SetSelectedGameObject(b.gameObject);
                    break;
                }
        }
        GameObject? sel = es.currentSelectedGameObject;
        held = sel != null && (Is(sel, CraftButton) || Is(sel, CancelButton)) ? sel : null;
    }

    GameObject? held;

    static bool Is(GameObject go, Button? b) => b != null && go == b.gameObject;

    /// <summary>Whole seconds left: 3.7 reads "3 SEC.".</summary>
    public static string Caption(float secondsLeft)
        => MathF.Floor(secondsLeft).ToString(CultureInfo.InvariantCulture) + " SEC.";

    public static CharacterInventory? LocalInventory()
        => Varnix.playerManager?.PlayingCharacter is { } c && c ? c.GetComponent<CharacterInventory>() : null;

    public void ConfirmCraft()
    {
        if (Varnix.itemCraftManager is not { } manager || Crafter == null || LocalInventory() is not { } inventory) return;
        manager.ItemSelected = Crafter;
        manager.Craft(inventory);
    }

    public void CancelCraft()
    {
        if (Varnix.itemCraftManager is { } manager && Crafter != null && ReferenceEquals(manager.ItemSelected, Crafter)) manager.CancelCraft();
        if (CrafterLoader != null && Crafter != null) CrafterLoader.SelectCraft(Index, Crafter);
    }
}
