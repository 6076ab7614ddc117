namespace Lastdrop.Game.Tests.Combat;

/// <summary>The fighting tests' world: the game's managers (no network, no screen), battle on, the character templates and a floor.</summary>
static class CombatWorld
{
    public static GameSetup Game()
    {
        GameSetup s = GameSetup.Build(GameSetup.Without.Network | GameSetup.Without.Hud);
        s.Game!.IsBattleStart = true;
        s.Characters!.CharacterPresets = CharacterTemplates.Build();
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        return s;
    }
}
