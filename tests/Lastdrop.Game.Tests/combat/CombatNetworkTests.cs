/*
 * Runs a host and two clients in one process and checks that a shot or a grenade plays out alike
 * on all of them. Actions start either as a call on the host's copy or as a command from a
 * client's copy, and the test then steps the match until the copies agree. Each peer has its own
 * world, so objects are created and searched for inside that peer's Run. Health is compared with
 * the server's copy, which is the reference.
 */
using Lastdrop.Game.Tests.Characters;
using Lastdrop.Game.Tests.Items;

namespace Lastdrop.Game.Tests.Combat;

/// <summary>Shots and grenades in a match: every peer casts the same pellets and sees the same blast; the server's copy decides health.</summary>
public class CombatNetworkTests
{
    /// <summary>
    /// Runs once over the in-process link and once over UDP, where the waits are longer.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_seeded_shotgun_blast_lands_the_same_pellets_on_every_peer_and_a_head_shot_hurts_a_body_on_all_of_them(bool udp)
    {
        using var m = new CharacterMatch(clients: 2, udp);
        // The walls are not networked: each peer builds its own in the same place, and its probe
        // records what that peer's own cast struck. ToArray matters, because a lazy query would
        // build new walls each time it was enumerated.
        var walls = m.All.Select(p => p.Run(() =>
        {
            var go = new GameObject("Wall");
            go.transform.position = new Vector3(0, 1.3f, 12);
            go.AddComponent<BoxCollider>().size = new Vector3(6, 4, 0.5f);
            return go.AddComponent<HitProbe>();
        })).ToArray();
        PlayerCharacter shooter = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        HumanCharacter target = m.Spawn<HumanCharacter>(CharacterTemplates.FighterTemplate, new Vector3(-3, 0, 8));
        // Both clients must have the target before a shot is fired, since each peer casts against
        // the objects in its own world.
        Assert.True(m.H.RunUntil(() => m.Clients.All(c => c.Copy<HumanCharacter>(target) is not null), udp ? 5f : 2f));
        m.H.Step(5);

        // The server's relay: eight pellets, spread 40, one seed, through two targets each.
        m.Host.Run(() => shooter.RpcdoDamage(new Vector3(0, 1.3f, 0), Vector3.UnitZ, 8, 40, 77, 10, 50f, 2, 1, 0));
        Assert.True(m.H.RunUntil(() => walls.All(w => w.hits.Count == 8), udp ? 5f : 2f));
        Assert.All(walls, w => Assert.Equal(walls[0].hits, w.hits));
        Assert.True(walls[0].hits.Select(h => h.Position).Distinct().Count() > 4);

        // One pellet without spread, level at a height of 1.66 and in line with the target's x, so
        // it meets the head.
        m.Host.Run(() => shooter.RpcdoDamage(new Vector3(-3, 1.66f, 0), Vector3.UnitZ, 1, 0, 0, 20, 50f, 1, 1, 0));
        HumanCharacter[] copies = [.. m.Clients.Select(c => c.Copy<HumanCharacter>(target)!)];
        // The head multiplier works out as 2: 100 - 20 × 2 = 60. Starting from 100 also means that
        // the first blast must have missed the target.
        Assert.True(m.H.RunUntil(() => copies.All(c => c.HP == 100 - 20 * HitBoxes.HeadMult), udp ? 5f : 2f));
        Assert.Equal(60, target.HP);
        Assert.All(copies, c => Assert.Equal(1, c.LastHitByID));
        if (!udp) Assert.All(m.All, p => Assert.Empty(m.H.Problems(p.World)));
    }

    [Fact]
    public void A_thrown_grenade_goes_off_in_the_same_spot_on_every_peer_and_the_server_credits_the_thrower()
    {
        using var m = new CharacterMatch(clients: 2, gameNetwork: true, content: () => ItemTable.Register(Varnix.itemManager!));
        PlayerCharacter thrower = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        HumanCharacter victim = m.Spawn<HumanCharacter>(CharacterTemplates.FighterTemplate, new Vector3(0, 0, 5));
        m.H.Step(5);
        PlayerCharacter mine = m.Clients[0].Copy<PlayerCharacter>(thrower)!;
        // The id comes from the grenade's position in the item table, so reordering the table does
        // not break the test. A missing name would give index -1.
        string grenade = ItemKit.Id(ItemTable.Kinds.ToList().FindIndex(k => k.Name == "Grenade"));

        // The throw is asked for on the client's own copy of its player, and the projectile has to
        // appear on all peers from that one command.
        m.Clients[0].Run(() => mine.CmdRequestThrowObject(new Vector3(0, 1.5f, 0.5f), Quaternion.Identity, grenade, new Vector3(0, 1.2f, 1.6f)));
        Assert.True(m.H.RunUntil(() => m.All.All(p => p.Run(() => EngineObject.FindObjectsOfType<Projectile>().Length) == 1)));
        Projectile flying = m.Host.Run(() => EngineObject.FindObjectOfType<Projectile>()!);
        Assert.Equal(1, flying.OwnerID);
        m.H.Advance(1f);
        // The clients' copies follow the server's flight.
        Vector3 there = flying.transform.position;
        Assert.True(there.Z > 1.5f, $"grenade at {there}");
        // Half a unit allows for the delay with which clients follow the flight. The blast below
        // is held to 0.01.
        Assert.All(m.Clients, c => Assert.True(Vector3.Distance(c.Run(() => EngineObject.FindObjectOfType<Projectile>()!.transform.position), there) < 0.5f));

        Assert.True(m.H.RunUntil(() => m.All.All(p => p.Run(() => EngineObject.FindObjectsOfType<Explosion>().Length) == 1), 4f));
        Explosion[] blasts = [.. m.All.Select(p => p.Run(() => EngineObject.FindObjectOfType<Explosion>()!))];
        Assert.All(blasts, b => Assert.True(Vector3.Distance(b.transform.position, blasts[0].transform.position) < 0.01f));
        Assert.All(blasts, b => Assert.Equal(1, b.OwnerID));
        // The projectile must already be gone when its explosion exists, or a peer would show
        // both.
        Assert.All(m.All, p => Assert.Equal(0, p.Run(() => EngineObject.FindObjectsOfType<Projectile>().Length)));

        m.H.Step(3);
        Assert.True(victim.HP < 100, $"victim at {victim.HP}");
        Assert.Equal(1, victim.LastHitByID);
        // Read on the client that did not throw, so the damage has to arrive from the server.
        HumanCharacter seen = m.Clients[1].Copy<HumanCharacter>(victim)!;
        Assert.True(m.H.RunUntil(() => seen.HP == victim.HP));
        Assert.All(m.All, p => Assert.Empty(m.H.Problems(p.World)));
    }
}
