namespace Lastdrop.Game;

/// <summary>
/// A cooking place: on the server, once every <see cref="UpdateInterval"/>, each recipe whose
/// ingredients all lie in this object's inventory turns them into its result once its time has
/// run since its previous completion (or since the game began). A recipe goes on completing
/// every <see cref="ItemCrafter.CraftTime"/> while its ingredients last.
/// </summary>
public sealed class ItemCooker : NetworkBehaviour
{
    public ItemCrafter[] ItemMixes = [];
    public float UpdateInterval = 1f;
    public float timeTmp;

    [NonSerialized] public CharacterInventory? inventory;

    protected override void Awake() => inventory = GetComponent<CharacterInventory>();

    // The server's copy cooks; an object off the network (a test bench, a local game) cooks too.
    bool Cooks => isServer || netIdentity == null;

    protected override void Update()
    {
        if (inventory == null || !Cooks) return;
        float now = Time.time;
        if (!(now > timeTmp + UpdateInterval)) return;
        foreach (ItemCrafter mix in ItemMixes)
        {
            mix.StartBuild = true;
            foreach (ItemNeeded need in mix.ItemNeeds)
                if (need?.Item != null && !inventory.CheckItem(need.Item, need.Num)) mix.StartBuild = false;
        }
        timeTmp = now;
        foreach (ItemCrafter mix in ItemMixes)
        {
            if (!mix.StartBuild || now < mix.CraftTimeTemp + mix.CraftTime) continue;
            if (mix.ItemResult != null) inventory.AddItemByItemDataNoLimit(mix.ItemResult, mix.NumResult, -1, -1);
            foreach (ItemNeeded need in mix.ItemNeeds)
                if (need?.Item != null) inventory.RemoveItem(need.Item, need.Num);
            mix.CraftTimeTemp = now;
        }
    }
}
