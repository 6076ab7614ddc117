namespace Lastdrop.Game;

/// <summary>The item database; its tables arrive with the items work.</summary>
public sealed class ItemManager : Behaviour
{
}
