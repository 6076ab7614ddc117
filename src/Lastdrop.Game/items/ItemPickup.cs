namespace Lastdrop.Game;

/// <summary>A hook for templates to derive from; it does nothing itself.</summary>
public class ItemPickup : Behaviour
{
    public virtual void Pickup(ICharacterInventory inventory) { }
}
