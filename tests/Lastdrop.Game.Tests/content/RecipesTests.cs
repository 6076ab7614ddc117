/*
 * Checks the crafting and cooking recipes for sense, then which crafting manager is in charge as
 * scenes change. The menu is loaded first in both tests, so the items and the menu's own manager
 * exist. Going to the level must put another manager into the registry, and returning must bring
 * back the very one that was there before.
 */
namespace Lastdrop.Game.Tests.Content;

/// <summary>The level's recipes: every one can be made, and the play scene's crafting manager serves them only while it lasts.</summary>
public class RecipesTests
{
    static RecipesTests() => GameContent.Register();

    [Fact]
    public void Every_recipe_names_real_items_and_never_needs_two_of_one_that_does_not_stack()
    {
        using var t = new GameTestWorld(0.02f);
        t.World.Scenes.LoadSceneImmediate(MainMenuScene.SceneName);
        t.Step();
        ItemCrafter[] all = [.. Recipes.Crafting(), .. Recipes.Cooking()];
        Assert.All(all, r =>
        {
            Assert.NotNull(r.ItemResult);
            Assert.True(r.NumResult >= 1 && r.CraftTime > 0f && r.ItemNeeds.Length > 0, r.ItemResult!.ItemName);
            Assert.All(r.ItemNeeds, n =>
            {
                Assert.NotNull(n.Item);
                // One piece of anything will do, but a larger number needs an item that stacks:
                // three of a stacking item pass, two of a single-piece item fail.
                Assert.True(n.Num >= 1 && (n.Num == 1 || n.Item!.Stack), $"{r.ItemResult.ItemName} needs {n.Num} {n.Item?.ItemName}");
            });
        });
        // Single throws if there is more than one need, but it is reached only for the recipe
        // whose result has the right name.
        Assert.Contains(Recipes.Cooking(), r => r.ItemResult!.ItemName == "Cooked Meat" && r.ItemNeeds.Single().Item!.ItemName == "Raw Meat");
        Assert.Contains(Recipes.Crafting(), r => r.ItemResult!.ItemName == "Bandage" && r.ItemNeeds.Single().Item!.ItemName == "Cloth");
    }

    [Fact]
    public void Zombielands_manager_serves_the_recipes_and_the_menus_own_is_back_after()
    {
        using var t = new GameTestWorld(0.02f);
        t.World.Scenes.LoadSceneImmediate(MainMenuScene.SceneName);
        t.Step();
        // Kept so that the later checks can compare identity; another manager with equal contents
        // would not do.
        ItemCrafterManager menus = Varnix.itemCraftManager!;
        SceneManager.LoadScene(ZombielandScene.SceneName);
        t.Step(2);
        Assert.NotSame(menus, Varnix.itemCraftManager);
        // The level's manager serves the crafting recipes alone; the cooking ones are not part of
        // this count.
        Assert.Equal(Recipes.Crafting().Length, Varnix.itemCraftManager!.ItemCraftList.Length);
        SceneManager.LoadScene(MainMenuScene.SceneName);
        t.Step(2);
        Assert.Same(menus, Varnix.itemCraftManager);
    }
}
