namespace Lastdrop.Game;

/// <summary>
/// A plain list of items with a "Buy" button each that hands one to the local player's character
/// for nothing: for trying things out, not for a survival match.
/// </summary>
public sealed class ItemShop : Behaviour
{
    public ItemData[] Items = [];

    /// <summary>One unit of <paramref name="item"/> into the local player's inventory; nothing while there is no local character.</summary>
    public void Buy(ItemData item)
    {
        CharacterSystem? character = Varnix.playerManager?.PlayingCharacter;
        if (character == null || item == null) return;
        CharacterInventory? inventory = character.GetComponent<CharacterInventory>();
        if (inventory != null) inventory.AddItemByItemData(item, 1, -1, -1);
    }

    protected override void OnGUI()
    {
        for (int i = 0; i < Items.Length; i++)
        {
            ItemData item = Items[i];
            if (item == null) continue;
            if (item.ImageSprite != null) GUI.DrawTexture(new Rect(10, 80 * i, 50, 50), item.ImageSprite);
            GUI.Label(new Rect(80, 80 * i, 200, 50), item.ItemName);
            if (GUI.Button(new Rect(400, 80 * i, 100, 50), "Buy")) Buy(item);
        }
    }
}
