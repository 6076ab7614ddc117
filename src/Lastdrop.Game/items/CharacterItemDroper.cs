using System.Globalization;

namespace Lastdrop.Game;

/// <summary>
/// Leaves what a dying player carried: the owner's device sends its whole inventory text and the
/// server leaves one pickup per entry (<see cref="DropSplit"/>) or one bag holding the text.
/// The inventory is not emptied: the body goes and its save is blanked by the death, so nothing doubles.
/// </summary>
public sealed class CharacterItemDroper : NetworkBehaviour, ICharacterItemDropper
{
    /// <summary>One pickup per entry; false: one bag with everything.</summary>
    public bool DropSplit = true;
    /// <summary>The bag template (an <see cref="ItemBackpack"/>), for <see cref="DropSplit"/> false.</summary>
    public GameObject? Backpack;
    public CharacterSystem? character;

    // The server leaves one drop per death: a client can't conjure items by repeating the command.
    bool droppedThisDeath;
    // The owner sent what it carried: a respawned body starts again from its starter items.
    bool leftBehind;

    protected override void Awake() => character = GetComponent<CharacterSystem>();

    protected override void Update()
    {
        if (droppedThisDeath && character != null && character.IsAlive) droppedThisDeath = false;
    }

    /// <summary>On death, on every peer: the local player's copy sends its inventory.</summary>
    public void DropItem()
    {
        if (!enabled || character == null || !IsLocalPlayer(character)) return;
        if (character.inventory is not CharacterInventory inv) return;
        leftBehind = true;
        CmdDropItem(inv.GetItemDataText());
    }

    /// <summary>
    /// The "Respawn" message. This body stays for the respawn, so without this it would come back
    /// carrying everything it just left in the bag.
    /// </summary>
    public void Respawn()
    {
        if (!leftBehind || !enabled) return;
        leftBehind = false;
        if (character != null && character.inventory is CharacterInventory inv) inv.ApplyStarterItem();
    }

    // IsMine is refreshed in the character's frame step; the death can arrive before it ran.
    static bool IsLocalPlayer(CharacterSystem c) =>
        c.NetID != -1 && Varnix.gameManager is { } gm && gm.PlayerNetID == c.NetID;

    public void CmdDropItem(string itemdata)
    {
        if (Networked && SendCommand(nameof(CmdDropItem), itemdata)) return;
        if (character == null || character.IsAlive || droppedThisDeath) return;
        droppedThisDeath = true;
        GameNetwork? net = Varnix.gameNetwork;
        if (net == null) return;
        itemdata ??= "";
        Vector3 at = character.transform.position;
        if (!DropSplit)
        {
            if (Backpack != null) net.RequestSpawnBackpack(Backpack, itemdata, at, Quaternion.identity);
            return;
        }
        ItemManager? db = FindObjectOfType<ItemManager>();
        if (db == null || itemdata.Length > InventoryText.MaxLength) return;
        string[] parts = itemdata.Split('|');
        if (parts.Length <= 3) return;
        string[] ids = parts[0].Split(','), nums = parts[1].Split(','), tags = parts[2].Split(',');
        for (int i = 0; i < ids.Length; i++)
        {
            if (ids[i].Length == 0) continue;
            ItemData? item = db.GetItemDataByID(ids[i]);
            if (item == null) continue;
            int num = i < nums.Length ? Number(nums[i]) : 0;
            int tag = i < tags.Length ? Number(tags[i]) : 0;
            net.RequestSpawnItem(item.gameObject, tag, num, at, Quaternion.identity);
        }
    }

    static int Number(string s) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : 0;
}
