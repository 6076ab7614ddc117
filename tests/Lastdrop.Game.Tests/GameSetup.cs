namespace Lastdrop.Game.Tests;

/// <summary>The persistent manager object and the in-match screen, as the main menu scene holds them.</summary>
public sealed class GameSetup
{
    /// <summary>Managers an optional build leaves out.</summary>
    [Flags]
    public enum Without
    {
        None = 0,
        Network = 1,
        Characters = 2,
        Items = 4,
        Players = 8,
        Save = 16,
        Levels = 32,
        AI = 64,
        Hud = 128,
        Game = 256,
    }

    public required GameObject Root { get; init; }
    public GameNetwork? Network { get; init; }
    public GameManager? Game { get; init; }
    public CharacterManager? Characters { get; init; }
    public PlayerManager? Players { get; init; }
    public PlayerSave? Save { get; init; }
    public LevelManager? Levels { get; init; }
    public AIManager? AI { get; init; }
    public PlayerHUDCanvas? Hud { get; init; }

    /// <summary>Panel names of the in-match screen built here.</summary>
    public static readonly string[] HudPanels = ["InGameMenu", "Lose", "Win"];

    /// <summary>
    /// Builds the "GameManager" object with every manager (minus <paramref name="without"/>) and
    /// the in-match screen, then the registry component last, as the start-up order requires.
    /// </summary>
    public static GameSetup Build(Without without = Without.None, Action<GameObject>? beforeRegistry = null)
    {
        var root = new GameObject("GameManager");
        GameNetwork? net = Has(without, Without.Network) ? root.AddComponent<GameNetwork>() : null;
        if (net != null) net.lobbyScene = TestScenes.Menu;
        GameManager? game = Has(without, Without.Game) ? root.AddComponent<GameManager>() : null;
        CharacterManager? chars = Has(without, Without.Characters) ? root.AddComponent<CharacterManager>() : null;
        if (Has(without, Without.Items))
        {
            root.AddComponent<ItemManager>();
            root.AddComponent<ItemCrafterManager>();
        }
        PlayerManager? players = Has(without, Without.Players) ? root.AddComponent<PlayerManager>() : null;
        PlayerSave? save = Has(without, Without.Save) ? root.AddComponent<PlayerSave>() : null;
        LevelManager? levels = Has(without, Without.Levels) ? root.AddComponent<LevelManager>() : null;
        AIManager? ai = Has(without, Without.AI) ? root.AddComponent<AIManager>() : null;
        PlayerHUDCanvas? hud = Has(without, Without.Hud) ? BuildHud() : null;
        beforeRegistry?.Invoke(root);
        root.AddComponent<VarnixManager>();
        return new GameSetup
        {
            Root = root, Network = net, Game = game, Characters = chars, Players = players,
            Save = save, Levels = levels, AI = ai, Hud = hud,
        };
    }

    static bool Has(Without without, Without what) => (without & what) == 0;

    /// <summary>An in-match screen with the panels of <see cref="HudPanels"/>, all hidden, as a scene authors them.</summary>
    public static PlayerHUDCanvas BuildHud()
    {
        // Built inactive so the panels are in place before the screen wakes, as in a scene.
        var canvas = new GameObject("HUD");
        canvas.SetActive(false);
        var pages = new List<PanelInstance>();
        foreach (string name in HudPanels)
        {
            var panel = new GameObject(name);
            panel.SetActive(false);
            panel.transform.SetParent(canvas.transform, false);
            pages.Add(panel.AddComponent<PanelInstance>());
        }
        var hud = canvas.AddComponent<PlayerHUDCanvas>();
        hud.Pages = pages.ToArray();
        canvas.SetActive(true);
        return hud;
    }

    /// <summary>A character template (inactive, copied with Instantiate).</summary>
    public static T CharacterTemplate<T>(string name = "Soldier") where T : CharacterSystem, new()
        => GameObject.CreateTemplate(name).AddComponent<T>();

    public static PlayerSpawner Marker(Vector3 position, string name = "Spawn")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        return go.AddComponent<PlayerSpawner>();
    }
}
