namespace Lastdrop.Game;

/// <summary>
/// Base of every first-person equipment: what the local player (or a computer-controlled
/// shooter) holds when an item is in hand. The database writes the item's id and index into
/// the template's copy of it.
/// </summary>
public class FPSItemEquipment : Behaviour
{
    public string ItemID = "";
    public int ItemIndex;
    /// <summary>Status text for the heads-up display (a gun writes its ammunition here).</summary>
    public string Info = "";
    public bool OnFire1;
    public bool OnFire2;
    /// <summary>Belongs to a player's view; computer-controlled shooters clear it.</summary>
    public bool IsVisible = true;

    public void SetItemID(string id) => ItemID = id ?? "";
}
