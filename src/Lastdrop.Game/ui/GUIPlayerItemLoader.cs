namespace Lastdrop.Game;

/// <summary>The local player's own inventory as cards of the kind "Inventory".</summary>
public sealed class GUIPlayerItemLoader : GUIItemLoader
{
    protected override void OnEnable()
    {
        currentInventory = GUICrafting.LocalInventory();
        base.OnEnable();
    }

    protected override void Update()
    {
        CharacterInventory? mine = GUICrafting.LocalInventory();
        if (mine != null && mine != currentInventory)
        {
            currentInventory = mine;
            UpdateGUIInventory();
        }
        base.Update();
    }
}
