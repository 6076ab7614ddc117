namespace Lastdrop.Game;

/// <summary>
/// The game's network manager: hosting, joining, the lobby and server-side spawning arrive
/// with the multiplayer work. Today: the connection settings the menu edits, the
/// network-spawnable templates and leaving to the menu.
/// </summary>
public sealed class GameNetwork : Behaviour
{
    public const string UnavailableMessage = "Networking is not available in this build";

    /// <summary>The scene a disconnect returns to.</summary>
    public string lobbyScene = "mainmenu";
    /// <summary>Templates clients may be asked to create, in registration order.</summary>
    public List<GameObject> spawnPrefabs = new();

    /// <summary>Address a join by address connects to.</summary>
    public string networkAddress = "127.0.0.1";
    public int networkPort = 7777;
    /// <summary>Name an online match is created under.</summary>
    public string matchName = "Lastdrop match";
    /// <summary>Password given when an online match is created.</summary>
    public string HostPassword = "";
    /// <summary>Name filter for the online match list.</summary>
    public string HostNameFillter = "";
    /// <summary>Start the countdown on its own when every lobby player is ready.</summary>
    public bool AutoStart;

    /// <summary>A host or client is running. Nothing starts one in this build.</summary>
    public bool isNetworkActive { get; private set; }
    /// <summary>This client has finished loading the networked scene.</summary>
    public bool clientLoadedScene { get; private set; } = true;

    /// <summary>Adds a template to <see cref="spawnPrefabs"/>; none, or one already there, is skipped.</summary>
    public void RegisterPrefab(GameObject? prefab)
    {
        if (prefab == null || spawnPrefabs.Contains(prefab)) return;
        spawnPrefabs.Add(prefab);
    }

    /// <summary>Stops host or client and returns to the menu scene.</summary>
    public void Disconnect() => SceneManager.LoadScene(lobbyScene);

    /// <summary>
    /// What the menu's host, join and online buttons reach until the multiplayer layer is in:
    /// the log line and the information pop-up say so, and nothing else happens.
    /// </summary>
    public void ReportNetworkingUnavailable(string action)
    {
        Debug.Log($"{action}: {UnavailableMessage}");
        Popup? pop = Popup.Pop;
        if (pop != null) pop.Asking(UnavailableMessage, null, null);
    }
}
