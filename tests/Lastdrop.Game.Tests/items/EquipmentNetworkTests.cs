/*
 * Fires and drops guns on one client and checks the effect on the other peers. The first test puts
 * a target into each peer's world and fires first a rifle, then a shotgun, counting hits, flashes
 * and tracers on each peer. The second follows a pistol's loaded count from the gun in hand to the
 * dropped item and back through a pickup. Input goes to the client's FPSController, and the test
 * then steps the match until the result has reached the other side.
 */
using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.Items;

/// <summary>Guns across a host and clients, on the game's own items: what others see of a shot, and a dropped gun's cartridges.</summary>
public class EquipmentNetworkTests
{
    static readonly Action GameItems = () =>
    {
        ItemManager db = Varnix.itemManager!;
        ItemTable.Register(db);
        db.SetupItems();
    };

    /// <summary>
    /// Counts the damage packages delivered to its object, so one shotgun blast counts once per
    /// pellet that hits.
    /// </summary>
    sealed class Target : Behaviour
    {
        public int hits;
        public void OnHit(DamagePackage p) => hits++;
    }

    static CharacterInventory Inv(CharacterMatch.Peer p, CharacterSystem onHost) => p.Copy<CharacterInventory>(onHost)!;

    static ItemData Item(int kind) => Varnix.itemManager!.ItemsList[kind];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clients_shot_shows_its_flash_and_tracer_on_the_other_peers_and_a_shotgun_casts_eight_pellets_without_a_tracer(bool udp)
    {
        using var m = new CharacterMatch(clients: 2, udp: udp, content: GameItems);
        // Targets are not network objects: each peer gets its own, and its hit count shows that
        // the shot was also cast in that peer's world.
        Target[] targets = m.All.Select(p => p.Run(() =>
        {
            var go = new GameObject("Target");
            go.transform.position = new Vector3(0, 1.4f, 6);
            // A face of 4 by 4 units six units ahead is meant to catch the pellets even when they
            // spread.
            go.AddComponent<BoxCollider>().size = new Vector3(4, 4, 0.3f);
            return go.AddComponent<Target>();
        })).ToArray();
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        // The second player stands 20 units to the side, away from the line of fire.
        m.SpawnPlayer(netID: 2, client: 1, at: new Vector3(20, 0, 0));
        CharacterMatch.Peer aliceP = m.Clients[0];
        CharacterMatch.Peer[] others = [m.Host, m.Clients[1]];
        CharacterInventory mine = Inv(aliceP, alice);
        FPSController fps = aliceP.Copy<FPSController>(alice)!;
        (ItemCollector rifle, ItemCollector shotgun) = aliceP.Run(() =>
        {
            mine.AddItemByItemDataNoLimit(Item(ItemTable.RifleAmmo), 60, -1, -1);
            mine.AddItemByItemDataNoLimit(Item(ItemTable.ShotgunShells), 12, -1, -1);
            // The third argument is the entry's tag, which a gun reads as its loaded cartridges:
            // 30 in the rifle, 6 in the shotgun.
            return (mine.AddItemByItemDataNoLimit(Item(ItemTable.Rifle), 1, 30, -1)!, mine.AddItemByItemDataNoLimit(Item(ItemTable.Shotgun), 1, 6, -1)!);
        });
        int Count<T>(CharacterMatch.Peer p) where T : class => p.Run(() => EngineObject.FindObjectsOfType<Behaviour>().OfType<T>().Count());
        // Another peer knows the gun only as the equipment in the body's hand, so its firing sound
        // is used to tell which gun it is.
        bool Holds(CharacterMatch.Peer p, AudioClip shot) => p.Run(() => Inv(p, alice).TDEquipment is ItemWeaponEquipment w && w.SoundFire == shot);
        void Fire()
        {
            // Press and release in the same call give a single shot, even from a gun that fires
            // for as long as the trigger is held.
            aliceP.Run(() =>
            {
                fps.Trigger1(true);
                fps.Trigger1(false);
            });
        }

        aliceP.Run(() => mine.ToggleUseEquipped(rifle));
        Assert.True(m.H.RunUntil(() => others.All(p => Holds(p, GunSounds.RifleShot)), 3f), "the others see the rifle in her hand");
        m.H.Step(30);
        Fire();
        Assert.True(m.H.RunUntil(() => targets.All(t => t.hits == 1) && others.All(p => Count<WeaponEffect>(p) == 1 && Count<ProjectileMove>(p) == 1), 2f),
            $"hits {string.Join(",", targets.Select(t => t.hits))}; flashes {string.Join(",", others.Select(Count<WeaponEffect>))}; tracers {string.Join(",", others.Select(Count<ProjectileMove>))}");
        // One of the 30 loaded cartridges is spent.
        Assert.Equal(29, aliceP.Run(() => ((FPSWeaponEquipment)mine.FPSEquipment!).Ammo));

        aliceP.Run(() => mine.ToggleUseEquipped(shotgun));
        Assert.True(m.H.RunUntil(() => others.All(p => Holds(p, GunSounds.ShotgunShot)), 3f), "the others see the shotgun in her hand");
        // Gives the rifle's tracers time to disappear, since the later check for zero tracers
        // would otherwise count them.
        m.H.Step(60);
        Assert.All(others, p => Assert.Equal(0, Count<ProjectileMove>(p)));
        Fire();
        // Hits add up over the test: one from the rifle and eight pellets make nine.
        Assert.True(m.H.RunUntil(() => targets.All(t => t.hits == 9), 2f), $"hits {string.Join(",", targets.Select(t => t.hits))}");
        m.H.Step(2);
        Assert.All(others, p => Assert.Equal(0, Count<ProjectileMove>(p)));
        Assert.All(others, p => Assert.True(Count<WeaponEffect>(p) >= 1));
    }

    [Fact]
    public void A_pistol_dropped_with_seven_loaded_is_picked_up_again_with_seven_loaded()
    {
        using var m = new CharacterMatch(clients: 1, gameNetwork: true, content: GameItems);
        PlayerCharacter alice = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        CharacterMatch.Peer aliceP = m.Clients[0];
        CharacterInventory mine = Inv(aliceP, alice);
        // The tag of 12 loads twelve cartridges; five shots leave seven.
        ItemCollector pistol = aliceP.Run(() => mine.AddItemByItemDataNoLimit(Item(ItemTable.Pistol), 1, 12, -1)!);
        aliceP.Run(() => mine.ToggleUseEquipped(pistol));
        m.H.Step(30);
        FPSController fps = aliceP.Copy<FPSController>(alice)!;
        for (int i = 0; i < 5; i++)
        {
            aliceP.Run(() =>
            {
                fps.Trigger1(true);
                fps.Trigger1(false);
            });
            // Ten frames between presses let the fire rate allow the next shot.
            m.H.Step(10);
        }
        Assert.Equal(7, aliceP.Run(() => ((FPSWeaponEquipment)mine.FPSEquipment!).Ammo));

        aliceP.Run(() => mine.DropItemByCollector(pistol, 1));
        ItemData? lying = null;
        // Waits for the pickup on the host and then for its copy on the client, because the client
        // can only interact with its own copy.
        Assert.True(m.H.RunUntil(() => (lying = m.Host.Run(() => EngineObject.FindObjectsOfType<ItemData>().FirstOrDefault(i => i.ItemName == "Pistol" && !i.gameObject.IsTemplate))) != null
            && aliceP.Copy<ItemData>(lying) != null));
        // The loaded count travels in the dropped item's tag, which is where the pickup reads it
        // from again.
        Assert.Equal(7, lying!.NumTag);
        aliceP.Run(() => aliceP.Copy<CharacterSystem>(alice)!.Interactive(aliceP.Copy<ItemData>(lying)!.gameObject));
        Assert.True(m.H.RunUntil(() => aliceP.Run(() => mine.GetItemCollectorByItemIndex(ItemTable.Pistol)) != null));
        // Picking up creates a new entry, so it is looked up afresh instead of using the old
        // pistol variable.
        aliceP.Run(() => mine.ToggleUseEquipped(mine.GetItemCollectorByItemIndex(ItemTable.Pistol)!));
        m.H.Step(2);
        Assert.Equal(7, aliceP.Run(() => ((FPSWeaponEquipment)mine.FPSEquipment!).Ammo));
    }
}
