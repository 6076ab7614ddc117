namespace Lastdrop.Game;

/// <summary>One saved character state, as filed under its save key.</summary>
public record struct PlayerSaveData()
{
    /// <summary>User id of the owner.</summary>
    public string UID = "";
    /// <summary>The inventory text.</summary>
    public string ItemData = "";
    /// <summary>The equipped-items text.</summary>
    public string EquipData = "";
    /// <summary>Index in the inventory of the item held in first-person view.</summary>
    public int FPSItemIndex;
    public string PlayerName = "";
    public string CharacterKey = "";
    /// <summary>World position as "x,y,z".</summary>
    public string Position = "";
    /// <summary>Scene that was active when the state was taken.</summary>
    public string LevelName = "";
    public byte Food;
    public byte Water;
    public byte Health;
}
