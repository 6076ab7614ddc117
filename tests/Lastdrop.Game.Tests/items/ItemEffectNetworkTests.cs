/*
 * Checks that a copy instantiated under a parent wakes and updates on client and host alike, and
 * that using an item on a client changes state on the server. The item tests share one path:
 * `GameItems` fills the item table, `Beside` prepares a car, a needy player and the item in the
 * client's hand, and `Use` pulls the trigger. Results are then measured in the host's world. Work
 * on a peer's objects goes through that peer's `Run`, and the match harness `m.H` moves the
 * simulation on between steps.
 */
using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.Items;

/// <summary>The effect a used item places under its user: it wakes on a client as on the host, and what it does reaches the server.</summary>
public class ItemEffectNetworkTests
{
    /// <summary>
    /// Handed to the match as its `content`, it works on the item manager that is current when it
    /// runs. The table is registered before `SetupItems`, so that the set-up finds the items in the
    /// list.
    /// </summary>
    static readonly Action GameItems = () =>
    {
        ItemManager db = Varnix.itemManager!;
        ItemTable.Register(db);
        db.SetupItems();
        VehicleTemplates.Build();
    };

    /// <summary>
    /// `Seen` is static, so the host's and the client's copies write to one list; the world name at
    /// the front of each line keeps them apart. A test has to clear it before it measures.
    /// </summary>
    sealed class Wakes : Behaviour
    {
        public static readonly List<string> Seen = new();
        protected override void Start() => Seen.Add($"{world.Name} {transform.parent?.name} start");
        protected override void Update() => Seen.Add($"{world.Name} {transform.parent?.name} update");
    }

    [Fact]
    public void A_copy_made_under_a_character_or_a_plain_object_is_active_and_runs_on_the_client_and_the_host()
    {
        using var m = new CharacterMatch(clients: 1);
        PlayerCharacter alice = m.SpawnPlayer(netID: 2, client: 0);
        m.H.Step(3);
        CharacterMatch.Peer client = m.Clients[0];
        Wakes.Seen.Clear();
        var made = new List<GameObject>();
        foreach ((CharacterMatch.Peer peer, Func<Transform> parent) in new (CharacterMatch.Peer, Func<Transform>)[]
        {
            (client, () => client.Copy<PlayerCharacter>(alice)!.transform),
            (m.Host, () => alice.transform),
            (client, () => new GameObject("Plain").transform),
        })
        {
            // The parent is found or made by a function called inside `Run`, as the template is,
            // so parent, template and copy belong to the same peer's world.
            made.Add(peer.Run(() =>
            {
                GameObject template = GameObject.CreateTemplate("Effect");
                template.AddComponent<Wakes>();
                return EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity, parent());
            }));
        }
        Assert.All(made, go => Assert.True(go.activeInHierarchy, $"{go.world.Name}: under {go.transform.parent?.name} it is inactive"));
        m.H.Step(2);
        string p = alice.transform.name;
        // `Assert.Subset` takes the superset first: each of the six lines must occur in `Seen`,
        // while further lines are allowed. The set also folds repeated updates into one.
        Assert.Subset(new HashSet<string>(Wakes.Seen), new HashSet<string>
        {
            $"client0 {p} start", $"client0 {p} update", $"host {p} start", $"host {p} update", "client0 Plain start", "client0 Plain update",
        });
    }

    static ItemData Item(int kind) => Varnix.itemManager!.ItemsList[kind];

    /// <summary>A car with an empty tank and client 0's player 2.2 m beside it, hungry, thirsty and hurt, holding one of <paramref name="kind"/>.</summary>
    static (Car car, PlayerCharacter alice, FPSController fps) Beside(CharacterMatch m, int kind)
    {
        // Spawned through the server, so the client gets its car over the network; the wait
        // further down holds the set-up until that copy exists.
        Car car = m.Host.Run(() =>
        {
            GameObject go = EngineObject.Instantiate(m.Host.World.FindTemplate(CarTemplates.SmallCar)!, new Vector3(0, 0.2f, 0), Quaternion.Identity);
            Assert.True(m.Server.Spawn(go));
            return go.GetComponent<Car>()!;
        });
        PlayerCharacter alice = m.SpawnPlayer(netID: 2, client: 0, at: new Vector3(2.2f, 0, 0));
        CharacterMatch.Peer client = m.Clients[0];
        Assert.True(m.H.RunUntil(() => client.Copy<Car>(car) is not null));
        // Written on the host, which owns these values. Each starts well below what its item
        // should bring: food 10 to 50, water 10 to 55, health 50 to 70, fuel 0 to 100.
        m.Host.Run(() =>
        {
            CharacterLiving living = alice.GetComponent<CharacterLiving>()!;
            (living.NetworkHungry, living.NetworkWater, alice.NetworkHP) = (10, 10, 50);
            car.car!.NetworkFuel = 0f;
        });
        CharacterInventory mine = client.Copy<CharacterInventory>(alice)!;
        // `Item(kind)` is evaluated inside the client's `Run`, so it resolves to the client's own
        // database entry rather than the host's.
        client.Run(() => mine.ToggleUseEquipped(mine.AddItemByItemDataNoLimit(Item(kind), 1, -1, -1)!));
        Assert.True(m.H.RunUntil(() => client.Run(() => mine.FPSEquipment is FPSItemUsing), 3f), "the item did not come into the hand");
        // Past the first fire-rate pause.
        m.H.Advance(0.5f);
        return (car, alice, client.Copy<FPSController>(alice)!);
    }

    /// <summary>
    /// Press and release happen in one `Run` with no step between them, so this is a single click
    /// and not a held trigger.
    /// </summary>
    static void Use(CharacterMatch.Peer peer, FPSController fps) => peer.Run(() =>
    {
        fps.Trigger1(true);
        fps.Trigger1(false);
    });

    [Theory]
    [InlineData(ItemTable.CannedFood, false)]
    [InlineData(ItemTable.WaterBottle, false)]
    [InlineData(ItemTable.Pills, false)]
    [InlineData(ItemTable.FuelCan, false)]
    [InlineData(ItemTable.FuelCan, true)]
    public void Food_drink_pills_and_the_fuel_can_used_on_a_client_take_effect_on_the_server(int kind, bool udp)
    {
        using var m = new CharacterMatch(clients: 1, udp: udp, content: GameItems);
        (Car car, PlayerCharacter alice, FPSController fps) = Beside(m, kind);
        (string what, Func<float> measure, float expected) = kind switch
        {
            ItemTable.CannedFood => ("food", (Func<float>)(() => alice.GetComponent<CharacterLiving>()!.Hungry), 50f),
            ItemTable.WaterBottle => ("water", () => alice.GetComponent<CharacterLiving>()!.Water, 55f),
            ItemTable.Pills => ("health", () => alice.HP, 70f),
            _ => ("fuel", () => car.car!.Fuel, 100f),
        };
        float before = m.Host.Run(measure);
        Use(m.Clients[0], fps);
        // The threshold sits 1 below the expected value, so food passes at 49. Over UDP the effect
        // gets 5 seconds to arrive instead of 2.
        Assert.True(m.H.RunUntil(() => m.Host.Run(measure) >= expected - 1f, udp ? 5f : 2f),
            $"{what} on the host went from {before} to {m.Host.Run(measure)}, not {expected}");
        CharacterInventory mine = m.Clients[0].Copy<CharacterInventory>(alice)!;
        Assert.Equal(0, m.Clients[0].Run(() => mine.GetItemNum(Item(kind))));
    }

    [Fact]
    public void A_can_poured_as_its_user_dies_goes_with_the_hidden_body_and_is_not_poured_by_the_next_life()
    {
        using var m = new CharacterMatch(clients: 1, content: GameItems);
        (Car car, PlayerCharacter alice, FPSController fps) = Beside(m, ItemTable.FuelCan);
        CharacterMatch.Peer client = m.Clients[0];
        PlayerCharacter mine = client.Copy<PlayerCharacter>(alice)!;
        // The client pours; the server's word that she died lands before the effect's first frame.
        Use(client, fps);
        m.Host.Run(() => alice.NetworkHP = 0);
        m.H.Step();
        Assert.False(client.Run(() => mine.IsAlive));
        m.H.Step(3);
        // Inactive objects are searched too: the body is hidden by now, and a search of active
        // ones would come back empty even with a can still hanging under it.
        Assert.Empty(client.Run(() => mine.GetComponentsInChildren<FuelApplying>(includeInactive: true)));

        // Brought back where she fell, beside the car: the dead one's can stays spent.
        m.Host.Run(() => alice.NetworkHP = alice.HPmax);
        m.H.Advance(0.5f);
        Assert.True(client.Run(() => mine.IsAlive));
        // The tank must still be exactly empty on the host, where a can poured by a living user
        // brings it to about 100.
        Assert.Equal(0f, m.Host.Run(() => car.car!.Fuel));
    }
}
