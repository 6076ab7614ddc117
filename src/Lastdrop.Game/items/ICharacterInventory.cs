namespace Lastdrop.Game;

/// <summary>
/// What the character asks of the item store on its object: to take in the items and bags the
/// server hands it, and to replay another peer's shot with the equipped item. The character
/// finds it on creation; without one, received items are ignored.
/// </summary>
public interface ICharacterInventory
{
    /// <summary>Whether <paramref name="num"/> of <paramref name="item"/> (a database template) fit.</summary>
    bool AddItemTest(ItemData item, int num);

    /// <summary>
    /// Takes in an item that passed <see cref="AddItemTest"/>: makes room in the body slot it goes
    /// to (the targeted one, or the one of its equipment kind), adds it with its tag value and
    /// equips it into a targeted slot.
    /// </summary>
    void ReceiveItem(ItemData item, int num, int numtag);

    /// <summary>
    /// An item the server handed over that didn't fit: the server has already taken it out of the
    /// world, so it goes back there at the character's feet instead of vanishing.
    /// </summary>
    void ReturnItem(ItemData item, int num, int numtag);

    /// <summary>The inventory this one trades with while a stock is open, or null.</summary>
    ICharacterInventory? PeerTrade { get; set; }

    /// <summary>Adds every entry of a bag's inventory text.</summary>
    void AddItemFromText(string itemdata);

    /// <summary>Shows the equipped item's action (muzzle flash, tracers, sound) for a shot or blow this copy didn't fire itself.</summary>
    void EquipmentOnAction(Vector3 direction, byte num, byte spread, byte seed);
}
