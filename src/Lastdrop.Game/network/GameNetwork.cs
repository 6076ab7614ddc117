namespace Lastdrop.Game;

/// <summary>
/// The game's network manager: hosting, joining, the lobby and server-side spawning arrive
/// with the multiplayer work. Today: the network-spawnable templates and leaving to the menu.
/// </summary>
public sealed class GameNetwork : Behaviour
{
    /// <summary>The scene a disconnect returns to.</summary>
    public string lobbyScene = "mainmenu";
    /// <summary>Templates clients may be asked to create, in registration order.</summary>
    public List<GameObject> spawnPrefabs = new();

    /// <summary>Adds a template to <see cref="spawnPrefabs"/>; none, or one already there, is skipped.</summary>
    public void RegisterPrefab(GameObject? prefab)
    {
        if (prefab == null || spawnPrefabs.Contains(prefab)) return;
        spawnPrefabs.Add(prefab);
    }

    /// <summary>Stops host or client and returns to the menu scene.</summary>
    public void Disconnect() => SceneManager.LoadScene(lobbyScene);
}
