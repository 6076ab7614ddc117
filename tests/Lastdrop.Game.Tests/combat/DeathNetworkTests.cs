/*
 * Checks that health, death, respawn, shots and needs decided on the host reach the matching
 * objects on its clients. Each test builds a CharacterMatch, whose peers each hold their own world
 * and their own copy of a spawned character. Code meant for one peer goes through that peer's Run,
 * and results cross to the others only while m.H steps, advances or runs until a condition holds.
 * A typical test therefore changes the host's object, lets frames pass, then reads the copies.
 */
using Lastdrop.Game.Tests.Characters;
using Lastdrop.Game.Tests.Items;

namespace Lastdrop.Game.Tests.Combat;

/// <summary>Health decided by the server and seen everywhere: damage, death and its corpse, the respawn, medicine, needs.</summary>
public class DeathNetworkTests
{
    /// <summary>A scene object on every peer that records the hits the rays deliver to it.</summary>
    sealed class Target : Behaviour
    {
        /// <summary>
        /// Filled in the order the hits arrive, which the shot test relies on when it compares
        /// pellet directions between peers one by one.
        /// </summary>
        public readonly List<DamagePackage> hits = new();
        public void OnHit(DamagePackage p) => hits.Add(p);
    }

    [Fact]
    public void Damage_a_client_applies_to_its_own_copy_changes_nothing_until_the_server_deals_it()
    {
        // One client is enough here: the same character exists twice, as onHost and as mine, and
        // the test compares the two.
        using var m = new CharacterMatch(clients: 1);
        PlayerCharacter onHost = m.SpawnPlayer(netID: 1, client: 0);
        CharacterMatch.Peer alice = m.Clients[0];
        PlayerCharacter mine = alice.Copy<PlayerCharacter>(onHost)!;

        // The 40 is dealt on the client's copy only. Five frames later both sides still hold 100,
        // and the host's LastHitByID is still -1, so neither the health nor the credit was taken
        // over.
        alice.Run(() => mine.ApplyDamage(40, Vector3.UnitX, 1, 0));
        m.H.Step(5);
        Assert.Equal((byte)100, mine.HP);
        Assert.Equal((byte)100, onHost.HP);
        Assert.Equal(-1, onHost.LastHitByID);

        m.Host.Run(() => onHost.ApplyDamage(40, Vector3.UnitX, 7, 0));
        Assert.Equal((byte)60, onHost.HP);
        // No frame has run since the host dealt the damage, so the copy must still show 100. The
        // drop to 60 arrives only with the steps that follow.
        Assert.Equal((byte)100, mine.HP);
        Assert.True(m.H.RunUntil(() => mine.HP == 60));
        Assert.Equal(7, mine.LastHitByID);
        Assert.True(mine.IsAlive);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kill_leaves_one_corpse_on_every_peer_and_the_respawn_brings_the_body_back_with_full_needs(bool udp)
    {
        using var m = new CharacterMatch(clients: 2, udp);
        PlayerCharacter onHost = m.SpawnPlayer(netID: 1, client: 0, at: new Vector3(3, 0, 3));
        CharacterMatch.Peer alice = m.Clients[0];
        // Pairs each peer with its own instance of the one character. The host's is the spawned
        // object itself, so Copy is asked only of the clients.
        var copies = m.All.Select(p => (peer: p, c: p == m.Host ? onHost : p.Copy<PlayerCharacter>(onHost)!)).ToArray();
        CharacterLiving needs = onHost.GetComponent<CharacterLiving>()!;
        Stage.Run("lowered needs reach every copy", () =>
        {
            m.Host.Run(() =>
            {
                needs.NetworkHungry = 20;
                needs.NetworkWater = 30;
            });
            Assert.True(m.H.RunUntil(() => copies.All(x => x.c.GetComponent<CharacterLiving>()!.Water == 30), 5f));
            Assert.All(m.All, p => Assert.Equal(0, p.Corpses()));
        });

        Stage.Run("the kill leaves one corpse in the body's pose on every peer", () =>
        {
            // 250 is well over the 100 a full body holds, so one hit kills whatever the lowered
            // needs have cost it meanwhile.
            m.Host.Run(() => onHost.ApplyDamage(250, Vector3.UnitZ, 9, 0));
            Assert.True(m.H.RunUntil(() => copies.All(x => !x.c.IsAlive), 5f));
            // The wait above ends as soon as the copies are dead. These extra frames let the
            // corpses and hidden parts be in place before they are counted.
            m.H.Step(3);
            foreach (var (peer, c) in copies)
            {
                Assert.Equal(1, peer.Corpses());
                Assert.Equal(9, c.LastHitByID);
                // Death switches off the body's children and its controller but keeps its root
                // object, which the respawn later brings back.
                Assert.All(c.transform.Children, child => Assert.False(child.gameObject.activeSelf));
                Assert.False(peer.Run(() => c.controller!.enabled));
                RagdollReplace corpse = peer.Run(() => EngineObject.FindObjectOfType<RagdollReplace>()!);
                Assert.True(Vector3.Distance(corpse.transform.position, c.transform.position) < 0.5f);
                Assert.Equal(CharacterTemplates.CorpseTemplateName("Scout") + "(Clone)", corpse.name);
            }
            // A player's body waits for its respawn instead of being removed.
            m.H.Advance(DamageManager.DestroyDelay + 0.5f);
            // An engine object converts to false once it is destroyed, so this checks that the
            // body outlived the delay after which a dead fighter is removed.
            Assert.All(copies, x => Assert.True(x.c));
        });

        Stage.Run("the respawn brings the body back with full needs at a spawn point on every peer", () =>
        {
            PlayerCharacter mine = copies.Single(x => x.peer == alice).c;
            // Unlike damage, a respawn is started by the owning client on its own copy. The waits
            // below show that it takes effect on the host and the other client too.
            alice.Run(() => mine.ReSpawn(-1));
            Assert.True(m.H.RunUntil(() => copies.All(x => x.c.IsAlive && x.c.HP == 100), 5f));
            Assert.True(m.H.RunUntil(() => copies.All(x => x.c.GetComponent<CharacterLiving>() is { Hungry: 100, Water: 100 }), 5f));
            // The owner stands at a spawn point and the others follow it there.
            Vector3 at = alice.Run(() => mine.transform.position);
            // The spawn point is not fixed, so the owner's position is matched against the whole
            // list, and the other peers are then measured against the owner.
            Assert.Contains(CharacterMatch.SpawnPoints, p => Vector3.Distance(p, at) < 0.3f);
            Assert.True(m.H.RunUntil(() => copies.All(x => Vector3.Distance(x.peer.Run(() => x.c.transform.position), at) < 0.3f), 5f));
            Assert.True(copies.All(x => x.peer.Run(() => x.c.controller!.enabled)));
        });

        Stage.Run("the corpse stays for its lifetime and a second death leaves a second one", () =>
        {
            m.Host.Run(() => onHost.ApplyDamage(250, Vector3.UnitZ, 9, 0));
            // Two corpses are expected because the first one is still lying there, although more
            // than DestroyDelay has passed since the first death.
            Assert.True(m.H.RunUntil(() => m.All.All(p => p.Corpses() == 2), 5f));
        });
        if (!udp) Assert.All(m.All, p => Assert.Empty(m.H.Problems(p.World)));
    }

    [Fact]
    public void A_fighter_is_removed_everywhere_after_its_death_and_a_late_joiner_sees_a_dead_body_hidden_without_a_corpse()
    {
        using var m = new CharacterMatch(clients: 1);
        HumanCharacter bot = m.Spawn<HumanCharacter>(CharacterTemplates.FighterTemplate, new Vector3(4, 0, 4));
        PlayerCharacter player = m.SpawnPlayer(netID: 1, client: 0);
        m.Host.Run(() => player.GetComponent<PlayerCharacter>()!.ApplyDamage(255, Vector3.UnitX, 3, 0));
        // The death is over before the next client joins, so that client learns of it from the
        // character's state and not by watching it happen.
        m.H.Step(5);

        CharacterMatch.Peer late = m.AddClient();
        Assert.True(m.H.RunUntil(m.AllReady));
        Assert.True(m.H.RunUntil(() => late.Copy<PlayerCharacter>(player) is not null));
        PlayerCharacter seen = late.Copy<PlayerCharacter>(player)!;
        Assert.False(seen.IsAlive);
        // Being told that a body is dead must not create a corpse. Only peers present at the death
        // get one.
        Assert.Equal(0, late.Corpses());

        m.Host.Run(() => bot.ApplyDamage(255, Vector3.UnitX, 1, 0));
        // The time limit is the removal delay plus one second, enough for the host to remove the
        // bot and for both clients to follow.
        Assert.True(m.H.RunUntil(() => m.All.All(p => p.Run(() => EngineObject.FindObjectsOfType<HumanCharacter>().Length) == 0), DamageManager.DestroyDelay + 1f));
        Assert.True(m.Host.World.Time.time > DamageManager.DestroyDelay);
    }

    [Fact]
    public void A_shot_relayed_by_the_server_carries_the_shooters_own_id_and_team_to_every_peer()
    {
        // A shot may be as strong as the database's rifle (3 pellets of 25 to 50 units).
        using var m = new CharacterMatch(clients: 2, content: () => ItemKit.Fill());
        // Each peer gets its own box at the same place, eight metres in front of the shooter. The
        // boxes are not spawned through the match, so a hit on one shows that the shot was cast in
        // that peer's world.
        var targets = m.All.Select(p => p.Run(() =>
        {
            var go = new GameObject("Target");
            go.transform.position = new Vector3(0, 1.3f, 8);
            go.AddComponent<BoxCollider>().size = new Vector3(2, 2, 0.5f);
            return go.AddComponent<Target>();
        })).ToArray();
        PlayerCharacter shooter = m.SpawnPlayer(netID: 1, client: 0, at: Vector3.Zero);
        // The second player stands 20 metres to the side, out of the line of fire.
        m.SpawnPlayer(netID: 2, client: 1, at: new Vector3(20, 0, 0));
        // The team is set on the host after spawning, and the frames that follow carry it to the
        // copies before the shot.
        m.Host.Run(() => shooter.NetworkTeam = 4);
        m.H.Step(3);
        PlayerCharacter mine = m.Clients[0].Copy<PlayerCharacter>(shooter)!;

        // The call ends with 2 and 9, yet the hits below must carry id 1 and team 4, which belong
        // to the shooter. What the client passes for itself does not reach the targets.
        m.Clients[0].Run(() => mine.DoDamage(new Vector3(0, 1.3f, 0), Vector3.UnitZ, 3, 20, 7, 25, 50f, 1, 2, 9));
        m.H.Step(4);
        foreach (Target t in targets)
        {
            Assert.Equal(3, t.hits.Count);
            Assert.All(t.hits, h => Assert.Equal((1, (byte)4, (byte)25), (h.ID, h.Team, h.Damage)));
        }
        // The same seed casts the same pellets everywhere.
        Assert.All(targets, t => Assert.Equal(targets[0].hits.Select(h => h.Direction), t.hits.Select(h => h.Direction)));
        // Guards the comparison above: without any spread, equal directions on the peers would
        // prove nothing about the seed.
        Assert.NotEqual(targets[0].hits[0].Direction, targets[0].hits[1].Direction);
    }

    [Fact]
    public void Medicine_heals_a_point_a_second_on_the_server_and_the_client_sees_health_rise()
    {
        using var m = new CharacterMatch(clients: 1);
        HumanCharacter bot = m.Spawn<HumanCharacter>(CharacterTemplates.FighterTemplate, new Vector3(4, 0, 4));
        m.H.Step(2);
        HumanCharacter copy = m.Clients[0].Copy<HumanCharacter>(bot)!;
        m.Host.Run(() =>
        {
            bot.ApplyDamage(50, Vector3.UnitX, 1, 0);
            bot.UsePill(3);
        });
        // Both values must have arrived before sampling starts, or the list below could begin with
        // the health from before the damage.
        Assert.True(m.H.RunUntil(() => copy.HP == 50 && copy.Pill == 3));
        var seen = new List<byte>();
        // 250 frames of 0.02 s make five seconds, while three units of medicine last about three.
        // The spare time would reveal a fourth point.
        for (int i = 0; i < 5 * 50; i++)
        {
            m.H.Step();
            // Only changes are recorded, so the list shows each value the client saw once and in
            // order. A skipped or falling value would break the match with 50, 51, 52, 53.
            if (seen.Count == 0 || seen[^1] != copy.HP) seen.Add(copy.HP);
        }
        Assert.Equal(new byte[] { 50, 51, 52, 53 }, seen);
        Assert.Equal((byte)0, copy.Pill);
    }

    [Fact]
    public void Needs_fall_on_the_server_and_an_empty_one_costs_health_through_the_damage_rule()
    {
        using var m = new CharacterMatch(clients: 1);
        PlayerCharacter onHost = m.SpawnPlayer(netID: 1, client: 0);
        CharacterLiving needs = onHost.GetComponent<CharacterLiving>()!;
        CharacterLiving seen = m.Clients[0].Copy<CharacterLiving>(onHost)!;
        m.Host.Run(() => needs.NetworkHungry = 0);
        m.H.Advance(5f);
        PlayerCharacter mine = m.Clients[0].Copy<PlayerCharacter>(onHost)!;
        // Five seconds with hunger at zero cost about one point each, so 100 becomes 95, give or
        // take one for timing.
        Assert.InRange(mine.HP, 94, 96);
        // The character itself is the attacker of its hunger.
        Assert.Equal(1, mine.LastHitByID);
        Assert.Equal((byte)0, seen.Hungry);

        m.Host.Run(() => needs.NetworkWater = 0);
        byte before = onHost.HP;
        m.H.Advance(4f);
        // Both needs are now empty. Hunger alone would take about 4 in these four seconds, so a
        // loss of 9 to 15 shows that thirst adds its own, larger share.
        Assert.InRange(before - onHost.HP, 9, 15);
        Assert.True(m.H.RunUntil(() => mine.HP == onHost.HP));

        // Before the battle starts nothing hurts.
        m.Host.Run(() => m.Host.Game.IsBattleStart = false);
        // Both needs are still zero here, so the switched-off battle is the only thing that can
        // keep health unchanged for the next three seconds.
        byte hp = onHost.HP;
        m.H.Advance(3f);
        Assert.Equal(hp, onHost.HP);
    }
}
