using Lastdrop.Game.Tests.Characters;
using Lastdrop.Game.Tests.Items;

namespace Lastdrop.Game.Tests.WorldObjects;

/// <summary>Walls snapping into the slots at the ends of other walls, on the placer's screen and as every peer builds them.</summary>
public class BuildingTests
{
    static BuildingTests() => GameContent.Register();

    /// <summary>Turns the view from the eye to look at <paramref name="target"/>.</summary>
    static void LookAt(ArmedRig rig, Vector3 target)
    {
        Transform cam = rig.Fps.PlayerView!.FPSCamera!.transform;
        cam.rotation = Quaternion.LookRotation(Vector3.Normalize(target - rig.Inventory.Pointer!.position));
    }

    // A wall stands 2.5 m ahead across the view, spanning x -1 to 1.
    [Theory]
    // Aimed at the floor beside its right end: the wall kit goes on straight from it.
    [InlineData(ItemTable.WoodenWall, 1.8f, 0f, 2.5f, "SnapRight", 2f, 0f, 2.5f, 0f)]
    // Aimed just past its right end on the far side: square to it, its end against the first wall's.
    [InlineData(ItemTable.WoodenWall, 1f, 0f, 3.4f, "SnapRightFront", 1f, 0f, 3.5f, 90f)]
    // The storage box takes no wall slot: it goes on the floor where the ray meets it.
    [InlineData(ItemTable.StorageBox, 1.8f, 0f, 2.5f, null, 1.8f, 0f, 2.5f, -1f)]
    // Open floor away from any wall: the wall stands where the ray meets the floor.
    [InlineData(ItemTable.WoodenWall, -2.5f, 0f, 1.5f, null, -2.5f, 0f, 1.5f, -1f)]
    public void The_preview_snaps_exactly_onto_a_slot_that_takes_the_kit_and_otherwise_stands_where_the_ray_meets_the_floor(
        int kind, float ax, float ay, float az, string? slot, float x, float y, float z, float yaw)
    {
        using var t = new GameTestWorld(ArmedRig.Dt);
        ArmedRig rig = ArmedRig.Make(t);
        rig.Floor.AddComponent<PlacingArea>();
        EngineObject.Instantiate(t.World.FindTemplate("PlacedWoodenWall")!, new Vector3(0, 0, 2.5f), Quaternion.identity);
        rig.Give(kind, 2);
        var kit = rig.Hold<FPSItemPlacing>(t, rig.Inventory.GetItemCollectorByItemIndex(kind)!);
        LookAt(rig, new Vector3(ax, ay, az));
        t.Step(2);

        Assert.Equal(slot, kit.objectToSnap?.name);
        Transform shown = kit.preplacingObject!.transform;
        Assert.True(shown.gameObject.activeSelf);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), shown.position) < 0.02f, $"preview at {shown.position}");
        // A snapped wall takes the slot's turn exactly; one on open ground faces the view.
        if (yaw >= 0) Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Euler(0, yaw, 0), shown.rotation)) > 0.99999f, $"preview turned {shown.rotation.eulerAngles}");
    }

    /// <summary>What "OnPlacingReady" found when it arrived: the identity the object then carried.</summary>
    sealed class ReadyRecorder : Behaviour
    {
        public readonly List<(string id, string uid)> heard = new();

        public void OnPlacingReady()
        {
            ObjectPlacing p = GetComponent<ObjectPlacing>()!;
            heard.Add((p.ItemID, p.ItemUID));
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_client_wall_placed_on_a_slot_stands_exactly_there_on_every_peer(bool udp)
    {
        using var m = new CharacterMatch(clients: 2, udp: udp, gameNetwork: true,
            content: () => World.Current.FindTemplate("PlacedWoodenWall")!.AddComponent<ReadyRecorder>(),
            beforeTemplates: () => ItemTable.Register(Varnix.itemManager!));
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: new Vector3(0, 0, -2.5f));
        CharacterMatch.Peer aliceP = m.Clients[0];
        CharacterInventory mine = aliceP.Copy<CharacterInventory>(alice)!;
        string wallID = ItemManagerId(ItemTable.WoodenWall);
        ObjectPlacing[] Placed(CharacterMatch.Peer p) => p.Run(() => EngineObject.FindObjectsOfType<ObjectPlacing>().OrderBy(o => o.netId).ToArray());

        // The first wall on open ground, the second into its right-hand slot, by her own hands.
        PlayerCharacter me = aliceP.Copy<PlayerCharacter>(alice)!;
        aliceP.Run(() => me.CmdRequestSpawnObject(Vector3.Zero, Quaternion.identity, wallID, ""));
        Assert.True(m.H.RunUntil(() => m.All.All(p => Placed(p).Length == 1), udp ? 10f : 3f));
        aliceP.Run(() =>
        {
            mine.AddItemByItemDataNoLimit(Varnix.itemManager!.ItemsList[ItemTable.WoodenWall], 1, -1, -1);
            mine.ToggleUseEquipped(mine.GetItemCollectorByItemIndex(ItemTable.WoodenWall)!);
        });
        m.H.Step(60);
        FPSItemPlacing kit = aliceP.Run(() => Assert.IsType<FPSItemPlacing>(mine.FPSEquipment));
        // Her copy of the first wall's slot, seen from where she stands.
        Vector3 slot = aliceP.Run(() => Placed(aliceP)[0].transform.Find("SnapRight")!.position);
        aliceP.Run(() =>
        {
            Transform cam = aliceP.Copy<FPSController>(alice)!.PlayerView!.FPSCamera!.transform;
            cam.rotation = Quaternion.LookRotation(Vector3.Normalize(slot + new Vector3(-0.2f, 0f, 0f) - mine.Pointer!.position));
        });
        m.H.Step(2);
        Assert.Equal("SnapRight", aliceP.Run(() => kit.objectToSnap?.name));
        aliceP.Run(() => kit.OnAction());
        Assert.True(m.H.RunUntil(() => m.All.All(p => Placed(p).Length == 2), udp ? 10f : 3f));
        foreach (CharacterMatch.Peer p in m.All)
        {
            ObjectPlacing[] walls = Placed(p);
            Transform second = walls[1].transform;
            Assert.Equal(new Vector3(2, 0, 0), second.position);
            Assert.True(MathF.Abs(Quaternion.Dot(walls[0].transform.rotation, second.rotation)) > 0.99999f);
            Assert.Equal(wallID, walls[1].ItemID);
            Assert.NotEqual(walls[0].ItemUID, walls[1].ItemUID);
        }
        // Every copy heard once that its identity is there, and the host's own kept it.
        m.H.Step(10);
        foreach (CharacterMatch.Peer p in m.All)
            foreach (ObjectPlacing wall in Placed(p))
                Assert.Equal([(wallID, wall.ItemUID)], p.Run(() => wall.GetComponent<ReadyRecorder>()!.heard));
        Assert.All(Placed(m.Host), w => Assert.NotEmpty(w.ItemUID));
        Assert.Equal(0, aliceP.Run(() => mine.GetItemNum(Varnix.itemManager!.ItemsList[ItemTable.WoodenWall])));
    }

    static string ItemManagerId(int kind) => "QK" + kind;
}
