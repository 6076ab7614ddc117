using static Lastdrop.Game.Tests.GameSetup;

namespace Lastdrop.Game.Tests.Items;

/// <summary>
/// The local player's character off the network, built from the real templates: the game's own
/// item table, the player template with its inventory and view, standing on a floor.
/// </summary>
sealed class ArmedRig
{
    public const int MyNetID = 7;
    public const float Dt = 0.02f;

    public required GameSetup Setup { get; init; }
    public required CharacterSystem Me { get; init; }
    public required CharacterInventory Inventory { get; init; }
    public required FPSController Fps { get; init; }
    public required GameObject Floor { get; init; }

    public static ArmedRig Make(GameTestWorld t)
    {
        GameSetup s = Build(Without.Network | Without.Save | Without.Levels | Without.AI);
        s.Game!.IsPlaying = true;
        s.Game.PlayerNetID = MyNetID;
        ItemManager db = Varnix.itemManager!;
        ItemTable.Register(db);
        db.SetupItems();
        GameInput.Ensure(t.World);
        var floor = new GameObject("Floor");
        var box = floor.AddComponent<BoxCollider>();
        (box.center, box.size) = (new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
        CharacterTemplates.Build();
        GameObject me = EngineObject.Instantiate(t.World.FindTemplate("CharacterScout")!, Vector3.zero, Quaternion.identity);
        CharacterSystem c = me.GetComponent<CharacterSystem>()!;
        c.NetID = MyNetID;
        t.Step(3);
        return new ArmedRig { Setup = s, Me = c, Inventory = me.GetComponent<CharacterInventory>()!, Fps = me.GetComponent<FPSController>()!, Floor = floor };
    }

    public static ItemData Item(int kind) => Varnix.itemManager!.ItemsList[kind];

    /// <summary>Gives <paramref name="num"/> of a kind (a gun with <paramref name="tag"/> loaded).</summary>
    public ItemCollector Give(int kind, int num = 1, int tag = -1) => Inventory.AddItemByItemDataNoLimit(Item(kind), num, tag, -1)!;

    /// <summary>Takes the entry into the hand and waits out its first fire-rate pause.</summary>
    public T Hold<T>(GameTestWorld t, ItemCollector entry) where T : FPSItemEquipment
    {
        Inventory.ToggleUseEquipped(entry);
        t.Step(50);
        return Assert.IsType<T>(Inventory.FPSEquipment);
    }

    public int Count(int kind) => Inventory.GetItemNum(Item(kind));
}
