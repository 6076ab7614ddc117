namespace Lastdrop.Game.Tests.Items;

/// <summary>A crate that answers "Pickup" like a stock and writes down who opened it where.</summary>
sealed class TestStock : NetworkBehaviour, IItemStock
{
    public readonly List<CharacterSystem> OpenedBy = new();

    public ICharacterInventory? inventory => GetComponent<TestInventory>();

    public void PickUpStock(CharacterSystem character) => OpenedBy.Add(character);

    public void Pickup(CharacterSystem character) => character.SendMessage("PickupStockCallback", this);
}
