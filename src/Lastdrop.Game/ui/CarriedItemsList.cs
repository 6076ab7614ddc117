using System.Globalization;

namespace Lastdrop.Game;

/// <summary>
/// What the local player carries, one line per inventory entry ("Wood × 4"), read-only; redrawn
/// when the entries change. Lines that don't fit end in a count of the rest.
/// </summary>
public sealed class CarriedItemsList : Behaviour
{
    /// <summary>Holds the lines; its height is the room they have.</summary>
    public RectTransform? Canvas;
    public Text? LinePrefab;
    /// <summary>Shown while nothing is carried.</summary>
    public GameObject? Empty;
    /// <summary>The inventory read; the local player's when not set.</summary>
    public CharacterInventory? Inventory;

    (CharacterInventory?, int, int, int) drawn = (null, -1, -1, -1);

    CharacterInventory? Current => Inventory != null ? Inventory : GUICrafting.LocalInventory();

    protected override void OnEnable() => Draw();

    protected override void Update()
    {
        if (Key(Current) != drawn) Draw();
    }

    public static List<string> Lines(CharacterInventory? inventory)
    {
        var lines = new List<string>();
        if (inventory == null) return lines;
        foreach (ItemCollector c in inventory.Items)
            if (c.Item != null) lines.Add(c.Item.ItemName + " × " + c.Num.ToString(CultureInfo.InvariantCulture));
        return lines;
    }

    public void Draw()
    {
        CharacterInventory? inventory = Current;
        drawn = Key(inventory);
        if (Canvas == null || LinePrefab == null) return;
        for (int i = Canvas.transform.childCount - 1; i >= 0; i--)
        {
            GameObject child = Canvas.transform.GetChild(i).gameObject;
            child.SetActive(false);
            Destroy(child);
        }
        List<string> lines = Lines(inventory);
        float h = LinePrefab.rectTransform.sizeDelta.Y;
        int room = h > 0f ? Math.Max(1, (int)(Canvas.rect.height / h)) : lines.Count;
        int shown = lines.Count > room ? room - 1 : lines.Count;
        for (int i = 0; i <= shown && i < lines.Count; i++)
        {
            string text = i < shown ? lines[i] : "and " + (lines.Count - shown).ToString(CultureInfo.InvariantCulture) + " more";
            GameObject line = Instantiate(LinePrefab.gameObject, Canvas.transform);
            line.GetComponent<Text>()!.text = text;
            RectTransform.Of(line).anchoredPosition = new Vector2(0, -h * i);
            line.SetActive(true);
        }
        if (Empty != null) Empty.SetActive(lines.Count == 0);
    }

    // Cheap enough for every frame: the entries' number and units, and the inventory's change counter.
    static (CharacterInventory?, int, int, int) Key(CharacterInventory? inventory)
    {
        if (inventory == null) return (null, 0, 0, 0);
        int units = 0;
        foreach (ItemCollector c in inventory.Items) units += c.Num;
        return (inventory, inventory.UpdateCount, inventory.Items.Count, units);
    }
}
