namespace Lastdrop.Game;

/// <summary>
/// A single game without the network: loads the level with the loading screen, then marks the
/// match as playing and builds the local player's character at a spawn point, as a host would.
/// Lives on the persistent "GameManager" object for the length of the load, then removes itself.
/// </summary>
public sealed class OfflineMatch : Behaviour
{
    /// <summary>The local player's id in a game without the network.</summary>
    public const int LocalPlayerId = 0;

    public string SceneName = "";
    public int CharacterIndex;

    AsyncOperation? load;

    /// <summary>Starts a single game of <paramref name="scene"/>; false when there is no manager object to run it.</summary>
    public static bool Begin(string scene, int characterIndex)
    {
        GameManager? gm = Varnix.gameManager;
        if (gm == null) return false;
        foreach (OfflineMatch old in gm.GetComponents<OfflineMatch>()) Destroy(old);
        var m = gm.gameObject.AddComponent<OfflineMatch>();
        m.SceneName = scene;
        m.CharacterIndex = characterIndex;
        return true;
    }

    protected override void OnEnable() => world.Scenes.sceneLoaded += Loaded;

    protected override void OnDisable() => world.Scenes.sceneLoaded -= Loaded;

    protected override void Start()
    {
        GameManager? gm = Varnix.gameManager;
        if (gm == null || SceneCatalog.Find(SceneName) is null)
        {
            Fail($"The level '{SceneName}' does not exist.");
            return;
        }
        LevelManager? levels = Varnix.levelManager;
        if (levels != null) levels.OnGameIsBegin();
        gm.StartLoadLevel(SceneName);
        load = gm.loadingScene;
    }

    protected override void Update()
    {
        // A load that finished without our scene (it failed to build) would leave the loading screen up.
        if (load is { isDone: true } && SceneManager.GetActiveScene().name != SceneName) Fail($"The level '{SceneName}' could not be loaded.");
    }

    void Loaded(Scene scene, LoadSceneMode mode)
    {
        if (scene.name != SceneName) return;
        GameManager? gm = Varnix.gameManager;
        PlayerManager? pm = Varnix.playerManager;
        if (gm != null)
        {
            gm.IsPlaying = true;
            gm.IsBattleStart = true;
            gm.PlayerNetID = LocalPlayerId;
            if (pm != null)
            {
                string name = gm.UserName != "" ? gm.UserName : "Player";
                if (pm.InstantiatePlayer(LocalPlayerId, gm.UserID, name, gm.CharacterKey, CharacterIndex, 0, -1) == null)
                    Debug.LogError($"No character template {CharacterIndex} to play.");
            }
        }
        Destroy(this);
    }

    void Fail(string why)
    {
        Debug.LogError(why);
        LevelManager? levels = Varnix.levelManager;
        if (levels != null) levels.OnGameplay();
        Popup? pop = Popup.Pop;
        if (pop != null) pop.Asking(why, null, null);
        Destroy(this);
    }
}
