namespace Lastdrop.Game;

/// <summary>
/// What <see cref="Varnix"/> holds, one instance per world: a host and its clients stepped in
/// one process each see their own managers.
/// </summary>
public sealed class VarnixRegistry
{
    public AIManager? aiManager;
    public GameNetwork? gameNetwork;
    public GameManager? gameManager;
    public CharacterManager? characterManager;
    public ItemManager? itemManager;
    public ItemCrafterManager? itemCraftManager;
    public PlayerManager? playerManager;
    public PlayerSave? playerSave;
    public LevelManager? levelManager;
    public PlayerHUDCanvas? Hud;
    public string GameKeyVersion = "";
    public bool IsOnline;
    public NetworkGameplayManager? NetworkGameplay;

    /// <summary>The registry of <paramref name="world"/>, made empty on first use.</summary>
    public static VarnixRegistry Of(World world) => world.Service<VarnixRegistry>();
}
