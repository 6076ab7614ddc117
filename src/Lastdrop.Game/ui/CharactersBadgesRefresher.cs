namespace Lastdrop.Game;

/// <summary>Reloads the characters whenever its panel is shown, and keeps the rows drawn while it is.</summary>
public sealed class CharactersBadgesRefresher : Behaviour
{
    public CharacterCreatorCanvas? characterCreator;

    protected override void OnEnable()
    {
        if (characterCreator == null) return;
        characterCreator.Loaded += Redraw;
        characterCreator.StartCoroutine(characterCreator.LoadCharacters());
    }

    protected override void OnDisable()
    {
        if (characterCreator != null) characterCreator.Loaded -= Redraw;
    }

    void Redraw()
    {
        if (characterCreator != null) characterCreator.DrawCharactersToCanvas();
    }
}
