namespace Lastdrop.Game;

/// <summary>
/// Fills the registry when it is created. Every manager must already exist then: this lookup
/// is the only place the registry learns about them. A later VarnixManager overwrites every
/// field, null included.
/// </summary>
public sealed class VarnixManager : Behaviour
{
    protected override void Awake()
    {
        VarnixRegistry r = VarnixRegistry.Of(world);
        r.gameNetwork = FindObjectOfType<GameNetwork>();
        r.gameManager = FindObjectOfType<GameManager>();
        r.characterManager = FindObjectOfType<CharacterManager>();
        r.itemManager = FindObjectOfType<ItemManager>();
        r.itemCraftManager = FindObjectOfType<ItemCrafterManager>();
        r.playerManager = FindObjectOfType<PlayerManager>();
        r.playerSave = FindObjectOfType<PlayerSave>();
        r.levelManager = FindObjectOfType<LevelManager>();
        r.aiManager = FindObjectOfType<AIManager>();
        r.Hud = FindObjectOfType<PlayerHUDCanvas>();
        r.GameKeyVersion = Application.version;
    }
}
