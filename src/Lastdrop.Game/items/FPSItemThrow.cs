namespace Lastdrop.Game;

/// <summary>A grenade or other thrown item in hand; the server spawns <see cref="Item"/> when it is thrown.</summary>
public class FPSItemThrow : FPSItemEquipment
{
    /// <summary>Template of the thrown networked object.</summary>
    public GameObject? Item;
}
