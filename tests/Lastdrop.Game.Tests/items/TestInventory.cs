namespace Lastdrop.Game.Tests.Items;

/// <summary>An item store that writes down what the character asks of it.</summary>
sealed class TestInventory : Behaviour, ICharacterInventory
{
    /// <summary>Room left; an item that needs more is refused.</summary>
    public int Room = 100;
    public readonly List<string> Calls = new();

    public bool AddItemTest(ItemData item, int num) => num <= Room;

    public void ReceiveItem(ItemData item, int num, int numtag)
    {
        Assert.True(item.gameObject.IsTemplate, "the inventory gets the database template, not the world copy");
        Room -= num;
        Calls.Add($"receive {item.ItemID} x{num} tag {numtag}");
    }

    public void ReturnItem(ItemData item, int num, int numtag) => Calls.Add($"return {item.ItemID} x{num} tag {numtag}");

    public ICharacterInventory? PeerTrade { get; set; }

    public void AddItemFromText(string itemdata) => Calls.Add("text " + itemdata);

    public void EquipmentOnAction(Vector3 direction, byte num, byte spread, byte seed) => Calls.Add($"action {num} {spread} {seed}");
}
