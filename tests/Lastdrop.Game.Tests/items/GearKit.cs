namespace Lastdrop.Game.Tests.Items;

/// <summary>
/// A small item table of every kind an inventory treats differently: a stacking plain item, a
/// gun that holsters and has a view, unique gear for the head and the body, a melee weapon that
/// goes into the hand by itself, a consumable, and a bag template.
/// </summary>
static class GearKit
{
    // Database order: ids GK0 … GK6 (the kit uses its own suffix, so nothing here is positional by accident).
    public const int Ammo = 0, Rifle = 1, Helmet = 2, Knife = 3, Pills = 4, Vest = 5, Wood = 6;
    public const int Count = 7;
    public const string Suffix = "GK";
    public const string BagTemplate = "GearBag";

    public static string Id(int index) => Suffix + index;

    /// <summary>Fills the current world's database and returns it; with <paramref name="create"/> it makes one first.</summary>
    public static ItemManager Fill(bool create = false)
    {
        ItemManager db;
        if (create)
        {
            db = new GameObject("Items").AddComponent<ItemManager>();
            Varnix.itemManager = db;
        }
        else db = Varnix.itemManager!;
        db.Suffix = Suffix;
        db.ItemsList =
        [
            Item("Ammo", stack: true, fps: null, equip: null),
            Item("Rifle", stack: false, fps: GameObject.CreateTemplate("FPSRifle").AddComponent<FPSWeaponEquipment>().gameObject, equip: Equip("Rifle", EquipType.PrimaryGun, autoEquip: true)),
            Unique(Item("Helmet", stack: false, fps: null, equip: Equip("Helmet", EquipType.Head, autoEquip: true))),
            Item("Knife", stack: false, fps: GameObject.CreateTemplate("FPSKnife").AddComponent<FPSItemEquipment>().gameObject, equip: Equip("Knife", EquipType.MeleeWeapon, autoEquip: true, autoToggle: true)),
            Item("Pills", stack: true, fps: GameObject.CreateTemplate("FPSPills").AddComponent<FPSItemEquipment>().gameObject, equip: Equip("Pills", EquipType.Use, autoEquip: false)),
            Unique(Item("Vest", stack: false, fps: null, equip: Equip("Vest", EquipType.Armor, autoEquip: true))),
            Item("Wood", stack: true, fps: null, equip: null),
        ];
        db.SetupItems();
        if (World.Current.FindTemplate(BagTemplate) is null)
        {
            GameObject bag = GameObject.CreateTemplate(BagTemplate);
            bag.tag = "Bag";
            bag.AddComponent<NetworkIdentity>();
            bag.AddComponent<ItemBackpack>().ItemName = "Bag";
            NetworkPrefabs.For(World.Current).Register(bag);
        }
        return db;
    }

    static ItemData Unique(ItemData item)
    {
        item.UniqueItem = true;
        return item;
    }

    static GameObject Equip(string name, EquipType kind, bool autoEquip, bool autoToggle = false)
    {
        GameObject t = GameObject.CreateTemplate("TP" + name);
        // Something to draw, so a slot's visibility can be read off its renderers.
        t.AddComponent<MeshRenderer>();
        ItemEquipment e = t.AddComponent<ItemEquipment>();
        (e.itemType, e.AutoEquip, e.AutoToggle) = (kind, autoEquip, autoToggle);
        return t;
    }

    static ItemData Item(string name, bool stack, GameObject? fps, GameObject? equip)
    {
        GameObject t = GameObject.CreateTemplate("Gear" + name);
        t.AddComponent<NetworkIdentity>();
        t.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        ItemData item = t.AddComponent<ItemData>();
        (item.ItemName, item.Stack, item.ItemFPS, item.ItemEquip) = (name, stack, fps, equip);
        return item;
    }
}
