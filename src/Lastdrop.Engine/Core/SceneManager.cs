/*
 * Forwards scene calls to the scene system of whichever world is current at each call. Event
 * handlers therefore attach to that world alone, and must be removed while it is current.
 */
namespace Lastdrop.Engine;

/// <summary>The current world's scenes, in the shape game code calls them.</summary>
public static class SceneManager
{
    static SceneSystem S => World.Current.Scenes;

    public static void LoadScene(string name) => S.LoadScene(name);
    public static AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => S.LoadSceneAsync(name, mode);
    public static Scene GetActiveScene() => S.activeScene;
    public static int sceneCount => S.sceneCount;
    /// <summary>
    /// The persistent scene and scenes still being built aren't in this list.
    /// </summary>
    public static Scene GetSceneAt(int index) => S.LoadedScenes[index];
    public static Scene? GetSceneByName(string name) => S.GetSceneByName(name);

    public static event Action<Scene, LoadSceneMode> sceneLoaded
    {
        add => S.sceneLoaded += value;
        remove => S.sceneLoaded -= value;
    }
}
