namespace Lastdrop.Game;

/// <summary>Leaves a chance item where a non-player character died. Called on the server only.</summary>
public interface IAfterDeathItemDrop
{
    void DropItem();
}
