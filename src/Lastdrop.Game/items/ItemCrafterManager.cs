namespace Lastdrop.Game;

/// <summary>Crafting; its recipes arrive with the items work.</summary>
public sealed class ItemCrafterManager : Behaviour
{
}
