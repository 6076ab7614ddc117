namespace Lastdrop.Game;

/// <summary>
/// The storage screen: the local player's items beside the open box's, each row with buttons
/// that move one or all of it across. Every move is asked of the server through the player's
/// inventory; the lists refresh whenever either inventory changes. Closing the screen (Esc, the
/// Close button, the interact key again) closes the box.
/// </summary>
public sealed class StorageView : Behaviour
{
    /// <summary>One row of a list: what it shows and its two buttons.</summary>
    public sealed class Row
    {
        public required GameObject Root;
        public required Text Label;
        public required Button One;
        public required Button All;
        [NonSerialized] public ItemCollector? Entry;
    }

    public Text? BoxTitle;
    public Text? Status;
    public Text? MineEmpty;
    public Text? BoxEmpty;
    public Row[] MineRows = [];
    public Row[] BoxRows = [];

    CharacterInventory? shownMine, shownBox;
    int mineCount = -1, boxCount = -1;

    static CharacterInventory? Mine => Varnix.playerManager?.PlayingCharacter?.inventory as CharacterInventory;

    static CharacterInventory? Box => Varnix.Hud?.SecondInventory;

    protected override void OnEnable()
    {
        if (Status != null) Status.text = "";
        Refresh(force: true);
    }

    protected override void OnDisable()
    {
        CharacterInventory? box = shownBox;
        shownBox = null;
        if (box != null && box.GetComponent<ItemStocker>() is { characterTemp: not null } stocker) stocker.OnExit();
    }

    protected override void Update() => Refresh(force: false);

    void Refresh(bool force)
    {
        CharacterInventory? mine = Mine, box = Box;
        if (!force && mine == shownMine && box == shownBox && (mine?.UpdateCount ?? -1) == mineCount && (box?.UpdateCount ?? -1) == boxCount) return;
        shownMine = mine;
        shownBox = box;
        mineCount = mine?.UpdateCount ?? -1;
        boxCount = box?.UpdateCount ?? -1;
        if (BoxTitle != null) BoxTitle.text = (Varnix.Hud?.SecondType is { Length: > 0 } t ? t : "Stock").ToUpperInvariant();
        Fill(MineRows, mine, MineEmpty);
        Fill(BoxRows, box, BoxEmpty);
    }

    static void Fill(Row[] rows, CharacterInventory? inventory, Text? empty)
    {
        List<ItemCollector>? items = inventory?.Items;
        int shown = 0;
        for (int i = 0; i < rows.Length; i++)
        {
            ItemCollector? entry = null;
            while (items != null && shown < items.Count && entry == null)
            {
                ItemCollector c = items[shown++];
                if (c.Item != null && c.Num > 0) entry = c;
            }
            Row row = rows[i];
            row.Entry = entry;
            if (row.Root.activeSelf != (entry != null)) row.Root.SetActive(entry != null);
            if (entry == null) continue;
            row.Label.text = entry.Item!.ItemName + (entry.Num > 1 ? "  ×" + entry.Num.ToString(System.Globalization.CultureInfo.InvariantCulture) : "");
            // One or all are the same move for a single item.
            row.All.gameObject.SetActive(entry.Num > 1);
        }
        int left = items == null ? 0 : items.Skip(shown).Count(c => c.Item != null && c.Num > 0);
        if (empty != null)
        {
            bool none = items == null || !items.Exists(c => c.Item != null && c.Num > 0);
            empty.gameObject.SetActive(none || left > 0);
            empty.text = none ? "Nothing here." : "+" + left + " more";
        }
    }

    /// <summary>Puts one or all of row <paramref name="index"/> of the player's list into the box.</summary>
    public void Put(int index, bool all)
    {
        CharacterInventory? mine = Mine;
        if (mine == null || index < 0 || index >= MineRows.Length || MineRows[index].Entry is not { } entry) return;
        if (mine.PeerTrade == null)
        {
            Say("The box is closed.");
            return;
        }
        mine.PutIntoStock(entry, all ? entry.Num : 1);
        Say("");
    }

    /// <summary>Takes one or all of row <paramref name="index"/> of the box's list.</summary>
    public void Take(int index, bool all)
    {
        CharacterInventory? mine = Mine;
        if (mine == null || index < 0 || index >= BoxRows.Length || BoxRows[index].Entry is not { } entry) return;
        if (mine.PeerTrade == null)
        {
            Say("The box is closed.");
            return;
        }
        Say(mine.TakeFromStock(entry, all ? entry.Num : 1) ? "" : "Your inventory is full.");
    }

    void Say(string text)
    {
        if (Status != null) Status.text = text;
    }
}
