/*
 * Pins down how synchronised fields are written, read and reported, using Fighter, whose fields
 * sit in two levels: the Health base and the subclass. The first tests call OnSerialize and
 * OnDeserialize by hand on an unspawned object and compare exact bytes. The later ones run a
 * server, with or without clients, to check hooks, the send interval and the logging of a faulty
 * level. Dirty bits are numbered across both levels: the six base fields take bits 0 to 5, and Key
 * and MovementIndex take bits 6 and 7.
 */
namespace Lastdrop.Networking.Tests;

public class SyncFieldTests
{
    static string Hex(NetworkWriter w) => Convert.ToHexString(w.AsSpan());

    /// <summary>
    /// Builds a Fighter that is never spawned, so no server sends or clears its changes while a
    /// test drives the serialisation itself.
    /// </summary>
    static Fighter Loose(World w) => NetworkHarness.In(w, () => new GameObject("f", typeof(NetworkIdentity), typeof(Fighter)).GetComponent<Fighter>()!);

    [Fact]
    public void Initial_state_is_every_field_of_both_levels_in_declaration_order_without_a_mask()
    {
        using var world = new World("wire");
        Fighter f = Loose(world);
        f.HP = 7; f.Team = 3; f.NetID = -1; f.UserID = "u"; f.UserName = ""; f.LastHitByID = 300;
        f.Key = "k"; f.MovementIndex = 2;
        var w = new NetworkWriter();
        f.OnSerialize(w, initialState: true);
        // 07 | 03 | -1 packed as unsigned | "u" | "" | 300 packed | then the subclass: "k" | 02
        Assert.Equal("07" + "03" + "FFFFFFFF0F" + "0175" + "00" + "AC02" + "016B" + "02", Hex(w));
    }

    [Fact]
    public void An_update_writes_one_mask_per_level_then_the_changed_fields_in_bit_order()
    {
        using var world = new World("wire");
        Fighter f = Loose(world);
        NetworkHarness.In(world, () =>
        {
            // LastHitByID is set before Team on purpose: the bytes below still have Team first,
            // because the order follows the bits and not the calls.
            f.NetworkLastHitByID = 5;
            f.NetworkTeam = 9;
            f.NetworkMovementIndex = 1;
        });
        // Team is bit 1 and LastHitByID bit 5, so 0x02 + 0x20 = 0x22. MovementIndex is bit 7,
        // which gives 0x80 in the subclass.
        Assert.Equal(0x22u, f.HealthDirtyBits);
        Assert.Equal(0x80u, f.FighterDirtyBits);
        var w = new NetworkWriter();
        f.OnSerialize(w, initialState: false);
        // base: mask 0x22, Team, LastHitByID | subclass: mask 0x80 (two bytes packed), MovementIndex
        Assert.Equal("22" + "09" + "05" + "8001" + "01", Hex(w));

        // A level with nothing changed still writes its (empty) mask.
        f.ClearForTest();
        NetworkHarness.In(world, () => f.NetworkKey = "z");
        w.Reset();
        f.OnSerialize(w, initialState: false);
        // Key's mask 0x40 fits in seven bits and takes one byte, whereas 0x80 above needed two.
        Assert.Equal("00" + "40" + "017A", Hex(w));
    }

    [Fact]
    public void Reading_an_update_takes_exactly_the_masked_fields_and_refuses_bits_of_another_level()
    {
        using var world = new World("wire");
        Fighter f = Loose(world);
        var r = new NetworkReader(Convert.FromHexString("22" + "09" + "05" + "8001" + "01"));
        f.OnDeserialize(r, initialState: false);
        Assert.Equal((9, 5, 1), (f.Team, f.LastHitByID, f.MovementIndex));
        // Nothing left over proves that each level consumed its own mask and fields and no more.
        Assert.Equal(0, r.Remaining);

        // 0x40 in the base level's mask belongs to the subclass: malformed, not silently shifted.
        Assert.Throws<NetworkReadException>(() => f.OnDeserialize(new NetworkReader(Convert.FromHexString("40" + "00")), false));
        // A truncated update throws the reader's own exception.
        Assert.Throws<NetworkReadException>(() => f.OnDeserialize(new NetworkReader(Convert.FromHexString("08" + "05")), false));
    }

    [Fact]
    public void A_setter_naming_a_bit_outside_its_level_fails_at_once()
    {
        using var world = new World("wire");
        Fighter f = Loose(world);
        Assert.Throws<ArgumentException>(() => NetworkHarness.In(world, f.SetWithWrongBit));
        // Declaring two fields for Fighter starts after the six of its base: the first is 1 << 6 =
        // 0x40, and both together make 0xC0.
        Assert.Equal(0x40u, SyncLevel.Declare<Fighter>(2).Bit(0));
        Assert.Equal(0xC0u, SyncLevel.Declare<Fighter>(2).Mask);
    }

    [Fact]
    public void Hooks_run_on_the_host_when_the_server_sets_and_on_clients_for_updates_but_not_for_the_initial_state()
    {
        using var m = new Match(clients: 1);
        Fighter f = m.Spawn(setup: x => x.HP = 50);
        Assert.True(m.H.RunUntil(() => m.OnAllClients(f)));
        Fighter copy = m.Copy<Fighter>(0, f)!;
        Assert.Equal(50, copy.HP);
        Assert.Empty(copy.hpHooks);
        Assert.Empty(f.hpHooks);

        NetworkHarness.In(m.Host, () => f.NetworkHP = 40);
        // The host's hook ran once (its own store didn't recurse) and saw the old value.
        Assert.Equal([(40, 50)], f.hpHooks);
        Assert.Equal(40, f.HP);
        Assert.True(m.H.RunUntil(() => copy.HP == 40));
        Assert.Equal([((byte)40, (byte)50)], copy.hpHooks);

        // A hook that stores a different value wins over the received one, on both sides.
        NetworkHarness.In(m.Host, () => f.NetworkKey = "shout");
        Assert.Equal("SHOUT", f.Key);
        Assert.True(m.H.RunUntil(() => copy.keyHooks.Count > 0));
        // The extra steps give any further update time to land, so a late overwrite of the hook's
        // value would be seen.
        m.H.Step(10);
        Assert.Equal("SHOUT", copy.Key);
        Assert.Empty(m.H.Problems(m.Host));
    }

    [Fact]
    public void A_server_without_its_own_client_runs_no_hooks()
    {
        using var h = new NetworkHarness();
        World server = h.CreateWorld("dedicated");
        Match.Register(server);
        // Only a server is started in this world, whereas a Match also gives its host a client.
        // The value must still be stored, but no hook may run.
        NetworkServer s = h.StartServer(server, 7777);
        Fighter f = NetworkHarness.In(server, () =>
        {
            GameObject go = EngineObject.Instantiate(server.FindTemplate("Fighter")!);
            s.Spawn(go);
            go.GetComponent<Fighter>()!.NetworkHP = 1;
            return go.GetComponent<Fighter>()!;
        });
        Assert.Empty(f.hpHooks);
        Assert.Equal(1, f.HP);
    }

    [Fact]
    public void Updates_go_out_at_the_sync_interval_and_the_last_value_always_arrives()
    {
        using var m = new Match(clients: 1);
        Fighter f = m.Spawn();
        Assert.True(m.H.RunUntil(() => m.OnAllClients(f)));
        Fighter copy = m.Copy<Fighter>(0, f)!;
        // 25 frames of 0.02 s = 0.5 s, a change every frame: five updates, not 25.
        for (int i = 1; i <= 25; i++)
        {
            NetworkHarness.In(m.Host, () => f.NetworkTeam = (byte)i);
            m.H.Step();
        }
        // The last change may fall inside a running interval, so this wait lets the final value,
        // 25, go out.
        m.H.Advance(0.3f);
        Assert.Equal(25, copy.Team);
        // Five updates fit in the half second, and the range leaves room for up to two more at its
        // edges and in the wait after it.
        Assert.InRange(copy.updatesRead, 5, 7);
    }

    [Fact]
    public void A_level_that_skips_its_section_is_named_in_the_log_and_the_rest_of_the_object_still_arrives()
    {
        using var m = new Match(clients: 1);
        Fighter f = m.Spawn();
        Forgetful bad = NetworkHarness.In(m.Host, () =>
        {
            GameObject go = EngineObject.Instantiate(m.Host.FindTemplate("Forgetful")!);
            // Set before the spawn, so the value belongs to the initial state that Forgetful
            // should write.
            go.GetComponent<Forgetful>()!.HP = 9;
            m.Server.Spawn(go);
            return go.GetComponent<Forgetful>()!;
        });
        m.H.Step(5);
        Assert.Contains(m.H.Problems(m.Host), l => l.Contains("Forgetful") && l.Contains("skipped the synchronised fields of Forgetful"));
        Assert.NotNull(m.Copy<Fighter>(0, f));
    }
}
