namespace Lastdrop.Game;

/// <summary>A recipe's card in the crafting column, collapsed: the result's picture and name; a tap expands it.</summary>
public class GUICraft : Behaviour
{
    public Text? Name;
    public Image? Icon;
    public ItemCrafter? Crafter;
    /// <summary>Position in the recipe list.</summary>
    public int Index;
    public GUICraftListLoader? CrafterLoader;
    /// <summary>The card's own button (its tap handler is <see cref="Craft"/>); where the keyboard focus lands on it.</summary>
    public Button? Head;

    protected override void Awake()
    {
        Hide(Icon);
        Hide(Name);
    }

    protected static void Hide(Component? part)
    {
        if (part != null) part.gameObject.SetActive(false);
    }

    protected override void Update() => ShowResult();

    protected void ShowResult()
    {
        if (Crafter?.ItemResult is not { } result) return;
        if (Icon != null && result.ImageSprite != null)
        {
            Icon.sprite = result.ImageSprite;
            Icon.gameObject.SetActive(true);
        }
        if (Name != null)
        {
            Name.text = Crafter.NumResult > 1 && result.Stack ? result.ItemName + " × " + Crafter.NumResult : result.ItemName;
            Name.gameObject.SetActive(true);
        }
    }

    public void Craft() => CrafterLoader?.SelectCraft(Index, Crafter!);
}
