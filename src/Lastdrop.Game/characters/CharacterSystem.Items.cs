namespace Lastdrop.Game;

// The character's side of the items: shots named by item index, pickups handed to the owner's
// inventory, and the objects its owner places or throws, spawned by the server.
public partial class CharacterSystem
{
    /// <summary>
    /// Farthest a placed or thrown object may appear from the server's copy of the character.
    /// The inventory lives on the owner's peer, so the server can't check what a client holds;
    /// it can keep a client from building across the map.
    /// </summary>
    public const float ObjectRequestReach = 10f;
    /// <summary>Strongest impulse a throw may give (a lying client can't launch objects across the map).</summary>
    public const float ThrowImpulseMax = 100f;

    /// <summary>The item store on this object, when the character carries items; found on creation.</summary>
    [NonSerialized] public ICharacterInventory? inventory;

    // ---- shots by item index ----

    /// <summary>A gun's shot: every peer casts it from its own database's template of the item, with the same seed.</summary>
    public void DoDamageByItemIndex(Vector3 origin, Vector3 direction, int itemid, byte seed)
        => CmddoDamagebyItemIndex(origin, direction, itemid, seed);

    public void CmddoDamagebyItemIndex(Vector3 origin, Vector3 direction, int itemid, byte seed)
    {
        if (Networked && SendCommand(nameof(CmddoDamagebyItemIndex), origin, direction, itemid, seed)) return;
        // Every peer would ignore a shot of something that is not a gun: it goes no further.
        if (Varnix.itemManager?.GetFPSitem(itemid) is not FPSWeaponEquipment gun) return;
        if (Networked && !PaceAllowsShot(itemid, gun.FireRate)) return;
        RpcdoDamagebyItemIndex(origin, direction, itemid, seed);
    }

    /// <summary>The weapon's pellets, spread, damage, range and penetration come from this peer's database; the attacker is this character.</summary>
    public void RpcdoDamagebyItemIndex(Vector3 origin, Vector3 direction, int itemid, byte seed)
    {
        if (Networked && SendRpc(nameof(RpcdoDamagebyItemIndex), origin, direction, itemid, seed) && !ServerAlone) return;
        ItemManager? items = Varnix.itemManager;
        if (items == null || items.GetFPSitem(itemid) is not FPSWeaponEquipment gun) return;
        SoundCues.Report(world, origin, SoundCueKind.Shot, gameObject);
        // The shooter's gun fires a pellet when its template says 0; so do the other peers.
        byte pellets = Math.Max(gun.BulletNum, (byte)1);
        doDamage(origin, direction, pellets, gun.Spread, seed, gun.Damage, gun.Distance, gun.MaxPenetrate, NetID, Team);
    }

    // ---- pickups ----

    /// <summary>Server: a world item was picked up by this character; its owner's inventory gets it.</summary>
    public void PickupItemCallback(ItemData item)
    {
        if (item == null) return;
        NetworkConnection? owner = connectionToClient;
        if (Networked && owner is not null) TargetReciveItem(owner, item.ItemID, item.NumTag, item.Quantity);
        // Nobody owns it: the server holds the character's inventory.
        else ReciveItem(item.ItemID, item.NumTag, item.Quantity);
    }

    /// <summary>Server: a bag was picked up by this character; its owner's inventory gets the bag's contents.</summary>
    public void PickupItemBackpackCallback(ItemBackpack item)
    {
        if (item == null) return;
        NetworkConnection? owner = connectionToClient;
        if (Networked && owner is not null) TargetReciveItemBackpack(owner, item.SyncItemdata);
        else ReciveItemBackpack(item.SyncItemdata);
    }

    /// <summary>Server: this character opened a stock; the two inventories trade, and the owner's peer shows it.</summary>
    public void PickupStockCallback(IItemStock stocker)
    {
        if (stocker == null) return;
        LinkTrade(stocker);
        NetworkIdentity? id = stocker.gameObject.GetComponent<NetworkIdentity>();
        NetworkConnection? owner = connectionToClient;
        // A character nobody plays has no screen to open the stock on.
        if (Networked && owner is not null && id != null) TargetReciveStock(owner, id);
    }

    public void TargetReciveStock(NetworkConnection target, NetworkIdentity? objectid)
    {
        if (SendTargetRpc(target, nameof(TargetReciveStock), objectid)) return;
        if (objectid == null || objectid.GetComponent<IItemStock>() is not { } stocker) return;
        LinkTrade(stocker);
        stocker.PickUpStock(this);
    }

    void LinkTrade(IItemStock stocker)
    {
        ICharacterInventory? other = stocker.inventory;
        if (inventory != null) inventory.PeerTrade = other;
        if (other != null) other.PeerTrade = inventory;
    }

    public void TargetReciveItem(NetworkConnection target, string itemid, int numtag, int num)
    {
        if (SendTargetRpc(target, nameof(TargetReciveItem), itemid, numtag, num)) return;
        ReciveItem(itemid, numtag, num);
    }

    public void TargetReciveItemBackpack(NetworkConnection target, string itemdata)
    {
        if (SendTargetRpc(target, nameof(TargetReciveItemBackpack), itemdata)) return;
        ReciveItemBackpack(itemdata);
    }

    void ReciveItem(string itemid, int numtag, int num)
    {
        ItemManager? items = Varnix.itemManager;
        ItemData? item = items != null ? items.GetItemDataByID(itemid) : null;
        if (inventory == null || item == null) return;
        if (!inventory.AddItemTest(item, num))
        {
            inventory.ReturnItem(item, num, numtag);
            return;
        }
        inventory.ReceiveItem(item, num, numtag);
        if (item.SoundPickup != null) AudioSource.PlayClipAtPoint(item.SoundPickup, transform.position);
    }

    void ReciveItemBackpack(string itemdata)
    {
        if (inventory != null && !string.IsNullOrEmpty(itemdata)) inventory.AddItemFromText(itemdata);
    }

    // ---- objects placed and thrown ----

    /// <summary>Server: builds the placed object of a placeable item, with a new unique id, the item's id and the given item data.</summary>
    public void CmdRequestSpawnObject(Vector3 position, Quaternion rotation, string itemID, string itemData)
    {
        if (Networked && SendCommand(nameof(CmdRequestSpawnObject), position, rotation, itemID, itemData)) return;
        if (!WithinReach(position) || EquipmentOf(itemID) is not FPSItemPlacing { Item: { } template }) return;
        GameObject? placed = SpawnOnNetwork(template, position, rotation);
        ObjectPlacing? placing = placed != null ? placed.GetComponent<ObjectPlacing>() : null;
        if (placing == null) return;
        placing.SetItemUID(placing.GetUniqueID());
        placing.SetItemID(itemID);
        placing.SetItemData(itemData ?? "");
    }

    /// <summary>Server: throws the object of a throwable item, dealing damage on this character's behalf, with one impulse.</summary>
    public void CmdRequestThrowObject(Vector3 position, Quaternion rotation, string itemID, Vector3 force)
    {
        if (Networked && SendCommand(nameof(CmdRequestThrowObject), position, rotation, itemID, force)) return;
        if (!WithinReach(position) || EquipmentOf(itemID) is not FPSItemThrow { Item: { } template }) return;
        GameObject? thrown = SpawnOnNetwork(template, position, rotation);
        if (thrown == null) return;
        DamageBase? dealer = thrown.GetComponent<DamageBase>();
        if (dealer != null)
        {
            dealer.NetworkOwnerID = NetID;
            dealer.NetworkOwnerTeam = Team;
        }
        Rigidbody? body = thrown.GetComponent<Rigidbody>();
        if (body != null) body.AddForce(Vector3.ClampMagnitude(force, ThrowImpulseMax), ForceMode.Impulse);
    }

    bool WithinReach(Vector3 position) => Vector3.Distance(position, transform.position) <= ObjectRequestReach;

    static FPSItemEquipment? EquipmentOf(string itemID)
    {
        ItemManager? items = Varnix.itemManager;
        ItemData? item = items != null ? items.GetItemDataByID(itemID) : null;
        return item != null ? items!.GetFPSitem(item.ItemIndex) : null;
    }

    static GameObject? SpawnOnNetwork(GameObject template, Vector3 position, Quaternion rotation)
    {
        GameNetwork? net = Varnix.gameNetwork;
        // A peer's rotation may be any four numbers; an object is built with a true rotation.
        float length = rotation.Length();
        Quaternion turn = length > 1e-6f ? Quaternion.Normalize(rotation) : Quaternion.Identity;
        return net != null ? net.RequestSpawnObject(template, position, turn) : null;
    }

    // ---- death drops ----

    /// <summary>Leaves what the character carried (its dropper acts on the owner's copy).</summary>
    protected void DropCarriedItems() => GetComponent<ICharacterItemDropper>()?.DropItem();

    /// <summary>Server: leaves the chance item of a character that carries none.</summary>
    protected void DropAfterDeathItem()
    {
        if (HasServerAuthority) GetComponent<IAfterDeathItemDrop>()?.DropItem();
    }
}
