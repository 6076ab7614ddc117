namespace Lastdrop.Game;

// Server-side helpers every other part uses to create networked objects.
public sealed partial class GameNetwork
{
    /// <summary>Server: makes a copy of <paramref name="template"/> and networks it to every client; null (and no copy) when it can't be networked.</summary>
    public GameObject? RequestSpawnObject(GameObject template, Vector3 position, Quaternion rotation)
    {
        if (!ServerOnly(nameof(RequestSpawnObject))) return null;
        GameObject go = Instantiate(template, position, rotation);
        if (server!.Spawn(go)) return go;
        // A copy only the host would have: gone again, as if never made.
        DestroyImmediate(go);
        return null;
    }

    /// <summary>
    /// Server: a world copy of an item template with its tag value and count, on every peer
    /// (a drop, a spawner's item). Null when the template is no item or can't be networked.
    /// </summary>
    public GameObject? RequestSpawnItem(GameObject template, int numtag, int num, Vector3 position, Quaternion rotation)
        => SpawnItemCopy(nameof(RequestSpawnItem), template, position, rotation, item => item.SetupDrop(numtag, num));

    /// <summary>Server: a bag carrying <paramref name="backpackdata"/> (an inventory text), on every peer; only the server's copy holds the text.</summary>
    public GameObject? RequestSpawnBackpack(GameObject template, string backpackdata, Vector3 position, Quaternion rotation)
        => SpawnItemCopy(nameof(RequestSpawnBackpack), template, position, rotation, item =>
        {
            if (item is ItemBackpack bag) bag.SetDropItem(backpackdata);
        }, bagOnly: true);

    GameObject? SpawnItemCopy(string what, GameObject template, Vector3 position, Quaternion rotation, Action<ItemData> setup, bool bagOnly = false)
    {
        if (!ServerOnly(what)) return null;
        ItemData? kind = template != null ? template.GetComponent<ItemData>() : null;
        if (kind == null || (bagOnly && kind is not ItemBackpack))
        {
            Debug.LogError($"{what}: '{(template != null ? template.name : "nothing")}' is not {(bagOnly ? "a bag" : "an item")} template.");
            return null;
        }
        GameObject go = Instantiate(template!, position, rotation);
        // Set before the spawn, so the clients' copies arrive with the count and tag in their first state.
        setup(go.GetComponent<ItemData>()!);
        if (server!.Spawn(go)) return go;
        DestroyImmediate(go);
        return null;
    }

    /// <summary>
    /// Server: builds a player's character through the player manager, gives it the player's
    /// id and makes it the connection's player. The position is not used: the player manager
    /// picks the spawn point. A failed build leaves the connection's player as it was.
    /// </summary>
    public void RequestSpawnPlayer(Vector3 position, int connectid, string userid, string usename, int characterindex, string characterkey, byte team, int spawnpoint, NetworkConnection? connection)
    {
        if (!ServerOnly(nameof(RequestSpawnPlayer))) return;
        PlayerManager? pm = Varnix.playerManager;
        GameObject? player = pm != null ? pm.InstantiatePlayer(connectid, userid, usename, characterkey, characterindex, team, spawnpoint) : null;
        if (player == null)
        {
            Debug.LogWarning($"No character for player {connectid}: template {characterindex} could not be built.");
            return;
        }
        CharacterSystem? character = player.GetComponent<CharacterSystem>();
        if (character != null) character.NetworkNetID = connectid;
        if (connection is null || !connection.isConnected)
        {
            // Its player left while the request travelled.
            Destroy(player);
            return;
        }
        if (!server!.ReplacePlayerForConnection(connection, player))
        {
            Destroy(player);
            return;
        }
        Debug.Log("Spawn player Net ID" + connectid + " info " + characterindex + " key " + LogText.Escape(characterkey));
    }

    bool ServerOnly(string what)
    {
        if (server is { active: true }) return true;
        Debug.LogError(what + " called without a running server.");
        return false;
    }
}
