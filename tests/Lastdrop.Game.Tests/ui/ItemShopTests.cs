/*
 * Checks that a shop purchase puts one unit into the inventory of whichever character is set as
 * the playing one, using a rigged world and a shop built by hand.
 */
using Lastdrop.Game.Tests.Items;

namespace Lastdrop.Game.Tests.Ui;

public class ItemShopTests
{
    static ItemShopTests() => GameContent.Register();

    [Fact]
    public void Buy_hands_one_unit_to_the_local_character_for_nothing_and_does_nothing_without_one()
    {
        using var t = new GameTestWorld(ArmedRig.Dt);
        ArmedRig rig = ArmedRig.Make(t);
        ItemShop shop = new GameObject("Shop").AddComponent<ItemShop>();
        shop.Items = [ArmedRig.Item(ItemTable.WoodenWall), ArmedRig.Item(ItemTable.CannedFood)];
        PlayerManager players = Varnix.playerManager!;

        // With no playing character set, the purchase must leave the rig's inventory untouched
        // rather than throw.
        players.PlayingCharacter = null;
        shop.Buy(shop.Items[0]);
        Assert.Equal(0, rig.Count(ItemTable.WoodenWall));

        players.PlayingCharacter = rig.Me;
        shop.Buy(shop.Items[0]);
        shop.Buy(shop.Items[0]);
        shop.Buy(shop.Items[1]);
        Assert.Equal((2, 1), (rig.Count(ItemTable.WoodenWall), rig.Count(ItemTable.CannedFood)));
    }
}
