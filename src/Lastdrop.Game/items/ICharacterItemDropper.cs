namespace Lastdrop.Game;

/// <summary>Leaves what a dying player carried in the world. Called on every peer; acts on the owner's copy.</summary>
public interface ICharacterItemDropper
{
    void DropItem();
}
