namespace Lastdrop.Game;

/// <summary>On a hand collider tagged "Mao": the character that items touched by it go to.</summary>
public sealed class CharacterPick : Behaviour
{
    public CharacterSystem? Player;
}
