namespace Lastdrop.Game;

/// <summary>
/// The level presets and the loading screen around level changes. Must sit on the
/// "GameManager" object: the lobby reaches <see cref="OnGameIsBegin"/> by broadcasting to it.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public LevelPreset[] LevelPresets = [];
    /// <summary>The loading screen.</summary>
    public GameObject? Preloader;

    protected override void OnEnable() => world.Scenes.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => world.Scenes.sceneLoaded -= OnSceneLoaded;

    void OnSceneLoaded(Scene scene, LoadSceneMode mode) => ShowPreloader(false);

    /// <summary>Name-addressed: the client heard that the game begins.</summary>
    public void OnGameIsBegin() => ShowPreloader(true);

    /// <summary>Name-addressed; nothing sends it today.</summary>
    public void OnGameplay() => ShowPreloader(false);

    public bool isSceneCurrentlyLoaded(string sceneName_no_extention)
    {
        for (int i = 0; i < SceneManager.sceneCount; i++)
            if (SceneManager.GetSceneAt(i).name == sceneName_no_extention) return true;
        return false;
    }

    void ShowPreloader(bool show)
    {
        if (Preloader != null) Preloader.SetActive(show);
    }
}
