namespace Lastdrop.Game;

/// <summary>
/// The managers, reached by every other part of the game. Looks global, but each member
/// reads the <see cref="VarnixRegistry"/> of <see cref="World.Current"/>. A member may be null
/// (its manager is missing, or destroyed); callers test it and skip their work.
/// </summary>
public static class Varnix
{
    static VarnixRegistry R => VarnixRegistry.Of(World.Current);

    public static AIManager? aiManager { get => R.aiManager; set => R.aiManager = value; }
    public static GameNetwork? gameNetwork { get => R.gameNetwork; set => R.gameNetwork = value; }
    public static GameManager? gameManager { get => R.gameManager; set => R.gameManager = value; }
    public static CharacterManager? characterManager { get => R.characterManager; set => R.characterManager = value; }
    public static ItemManager? itemManager { get => R.itemManager; set => R.itemManager = value; }
    public static ItemCrafterManager? itemCraftManager { get => R.itemCraftManager; set => R.itemCraftManager = value; }
    public static PlayerManager? playerManager { get => R.playerManager; set => R.playerManager = value; }
    public static PlayerSave? playerSave { get => R.playerSave; set => R.playerSave = value; }
    public static LevelManager? levelManager { get => R.levelManager; set => R.levelManager = value; }
    public static PlayerHUDCanvas? Hud { get => R.Hud; set => R.Hud = value; }
    /// <summary>The application's version; the player connector sends it to the server.</summary>
    public static string GameKeyVersion { get => R.GameKeyVersion; set => R.GameKeyVersion = value ?? ""; }
    /// <summary>Nothing sets or reads it; kept for the registry's shape.</summary>
    public static bool IsOnline { get => R.IsOnline; set => R.IsOnline = value; }
    /// <summary>The match service of the last play scene; may point at a destroyed one after it unloads.</summary>
    public static NetworkGameplayManager? NetworkGameplay { get => R.NetworkGameplay; set => R.NetworkGameplay = value; }
}
