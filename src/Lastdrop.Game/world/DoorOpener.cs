namespace Lastdrop.Game;

/// <summary>What a character aims at and uses to open or close a <see cref="DoorFrame"/>: the leaf itself, or a switch beside it.</summary>
public sealed class DoorOpener : ObjectTrigger
{
    public DoorFrame? Door;

    public override void Pickup(CharacterSystem character)
    {
        if (Door != null) Door.AccessDoor(Door.DoorKey);
        characterTemp = character;
    }
}
