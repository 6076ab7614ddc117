using Lastdrop.Game.Tests.Characters;
using Lastdrop.Game.Tests.Combat;

namespace Lastdrop.Game.Tests.AI;

/// <summary>A fighter in a match: its shots take the players' path through the server, and every peer sees what it holds and what it hits.</summary>
public class BotNetworkTests
{
    /// <summary>A host and a client whose player stands 8 m before a fighter on the host; a wall behind the player in every world catches the misses.</summary>
    static (CharacterMatch m, AICharacterShooterNav bot, PlayerCharacter player, HitProbe[] walls) Range(bool udp)
    {
        CharacterMatch m = BotKit.Match(clients: 1, udp: udp);
        HitProbe[] walls = m.All.Select(p => p.Run(() => BotKit.Box("Wall", new Vector3(0, 1.5f, 14), new Vector3(30, 6, 0.5f)).AddComponent<HitProbe>())).ToArray();
        PlayerCharacter player = m.SpawnPlayer(netID: 1, client: 0, at: new Vector3(0, 0, 8));
        HumanCharacter body = m.Spawn<HumanCharacter>(CharacterTemplates.FighterTemplate, Vector3.Zero);
        AICharacterShooterNav bot = m.Host.Run(() =>
        {
            BotKit.Quiet(body.gameObject);
            AICharacterShooterNav b = body.GetComponent<AICharacterShooterNav>()!;
            // Stands and shoots: nothing walks it out of line.
            (b.CombatTime, b.DistanceKill, b.Accuracy) = (1000f, 100f, 1f);
            return b;
        });
        Assert.True(m.H.RunUntil(() => m.Clients[0].Copy<HumanCharacter>(body) is not null, udp ? 5f : 2f), "the fighter did not reach the client");
        return (m, bot, player, walls);
    }

    static void Stand(CharacterMatch m, AICharacterShooterNav bot) => m.Host.Run(() =>
    {
        bot.aiState = 0;
        bot.aiTime = 1e6f;
    });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fighters_shotgun_hurts_the_clients_player_on_both_peers_and_both_cast_the_same_pellets(bool udp)
    {
        var (m, bot, player, walls) = Range(udp);
        using (m)
        {
            FPSWeaponEquipment gun = m.Host.Run(() => BotKit.Arm(bot, ItemTable.Shotgun));
            PlayerCharacter mine = m.Clients[0].Copy<PlayerCharacter>(player)!;
            HumanCharacter seen = m.Clients[0].Copy<HumanCharacter>(bot.GetComponent<HumanCharacter>()!)!;
            // The other peer draws what the fighter holds.
            string shown = m.Host.Run(() => bot.GetComponent<CharacterInventory>()!.GenStickerTextData());
            Assert.True(m.H.RunUntil(() => m.Clients[0].Run(() => seen.GetComponent<CharacterInventory>()!.GenStickerTextData()) == shown, udp ? 5f : 2f),
                $"the client shows {m.Clients[0].Run(() => seen.GetComponent<CharacterInventory>()!.GenStickerTextData())}, not {shown}");

            Assert.True(m.H.RunUntil(() => bot.ObjectTarget != null, 2f), "the fighter did not take the player");
            Stand(m, bot);
            Assert.True(m.H.RunUntil(() => gun.ShotsFired >= 1 && player.HP < 100, udp ? 6f : 4f), "no shot hurt the player");
            Assert.True(m.H.RunUntil(() => mine.HP == player.HP && walls.All(w => w.hits.Count == walls[0].hits.Count), udp ? 5f : 2f),
                $"the client's player at {mine.HP}, the server's at {player.HP}; wall hits {string.Join("/", walls.Select(w => w.hits.Count))}");
            Assert.Equal(player.LastHitByID, mine.LastHitByID);
            Assert.True(walls[0].hits.Count > 0, "every pellet hit the player: the spread shows nothing");
            Assert.Equal(walls[0].hits.Select(h => h.Position), walls[1].hits.Select(h => h.Position));
            // Only the server decides; the client's copy follows its stream.
            Assert.Equal(0, m.Clients[0].Run(() => seen.GetComponent<AICharacterShooterNav>()!.Decisions));
            if (!udp) Assert.All(m.All, p => Assert.Empty(m.H.Problems(p.World)));
        }
    }

    [Fact]
    public void A_fighters_rifle_fires_no_faster_than_its_rate_and_the_server_refuses_none_of_its_shots()
    {
        var (m, bot, player, walls) = Range(udp: false);
        using (m)
        {
            FPSWeaponEquipment gun = m.Host.Run(() => BotKit.Arm(bot, ItemTable.Rifle));
            m.Host.Run(() => (bot.SprayTimeMax, bot.AttackDelay) = (3f, 0.5f));
            Assert.True(m.H.RunUntil(() => bot.ObjectTarget != null, 2f), "the fighter did not take the player");
            Stand(m, bot);

            var shots = new List<float>();
            for (int i = 0; i < (int)(6f / CharacterMatch.Frame); i++)
            {
                int before = gun.ShotsFired;
                // Healed on the server every frame, so the target outlives the bursts.
                m.Host.Run(() => player.HP = 100);
                m.H.Step();
                if (gun.ShotsFired > before) shots.Add(m.Host.World.Time.time);
            }
            m.H.Advance(0.5f);

            // The gun on the fighter's holder never runs dry, shows no model and makes no sound of its own.
            Assert.True(gun.InfinityAmmo && !gun.IsVisible);
            Assert.True(shots.Count > gun.ClipSize, $"{shots.Count} shots from a clip of {gun.ClipSize}");
            Assert.All(shots.Zip(shots.Skip(1), (a, b) => b - a), g => Assert.True(g >= gun.FireRate - 1e-4f, $"two shots {g} s apart"));
            Assert.DoesNotContain(m.H.Problems(m.Host.World), l => l.Contains("Refused"));
            // Whatever missed the player hit the wall in both worlds alike.
            Assert.Equal(walls[0].hits.Select(h => h.Position), walls[1].hits.Select(h => h.Position));
        }
    }
}
