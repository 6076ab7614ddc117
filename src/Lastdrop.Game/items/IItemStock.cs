namespace Lastdrop.Game;

/// <summary>
/// A world store of items a character can open (a crate, a trader's stock). Picking one up links
/// its inventory with the character's as trade partners and opens it for the character's owner.
/// </summary>
public interface IItemStock
{
    GameObject gameObject { get; }

    /// <summary>The stock's own items.</summary>
    ICharacterInventory? inventory { get; }

    /// <summary>Shows the stock to <paramref name="character"/>'s player.</summary>
    void PickUpStock(CharacterSystem character);
}
