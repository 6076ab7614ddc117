namespace Lastdrop.Game;

/// <summary>
/// Base of everything with hit points: health, team and the owner's identity. The server
/// alone changes health; until the multiplayer layer exists every peer is its own server.
/// </summary>
/// <remarks>
/// These fields become synchronised fields (HP, Team, NetID, UserID, UserName) with the
/// network work; for now they are plain fields.
/// </remarks>
public class DamageManager : Behaviour
{
    /// <summary>The object is shown and active; follows <see cref="HP"/> through <see cref="NetworkHP"/>.</summary>
    public bool IsAlive = true;
    public byte HP = 100;
    /// <summary>Full hit points; a respawn restores this value.</summary>
    public byte HPmax = 100;
    /// <summary>The scene's spectator camera is aimed at this object's corpse.</summary>
    public bool spectreThis;
    /// <summary>0 means no team.</summary>
    public byte Team;
    /// <summary>Player id of the owner (a player or a bot); -1 for objects of nobody.</summary>
    public int NetID = -1;
    public string UserID = "";
    public string UserName = "";

    /// <summary>
    /// Sets <see cref="HP"/> the way the host does: zero hides the object, a rise to
    /// <see cref="HPmax"/> brings a dead one back; a heal that stays below the maximum does not.
    /// </summary>
    public byte NetworkHP
    {
        get => HP;
        set
        {
            if (value == 0) SetEnable(false);
            else if (value >= HPmax && !IsAlive) SetEnable(true);
            HP = value;
        }
    }

    /// <summary>Shows or hides the object: <see cref="IsAlive"/>, its direct children and its renderers.</summary>
    public virtual void SetEnable(bool enable)
    {
        IsAlive = enable;
        foreach (Transform child in transform.Children.ToArray()) child.gameObject.SetActive(enable);
        foreach (Renderer r in GetComponentsInChildren<Renderer>()) r.enabled = enable;
    }

    /// <summary>Asks for a respawn in the current team at spawn point <paramref name="spawner"/> (-1: any).</summary>
    public void ReSpawn(int spawner) => ReSpawn(Team, spawner);

    /// <summary>
    /// Asks for a respawn in <paramref name="team"/> at spawn point <paramref name="spawner"/>
    /// (-1: any). Without a network the request is carried out here, as the server would:
    /// full hit points, the team, a spawn point, then the "Respawn" message.
    /// </summary>
    public void ReSpawn(byte team, int spawner)
    {
        NetworkHP = HPmax;
        Team = team;
        PlayerManager? pm = Varnix.playerManager;
        if (pm != null)
        {
            transform.position = pm.FindASpawnPoint(spawner);
            Debug.Log("RPC respawn");
        }
        SendMessage("Respawn");
    }
}
