namespace Lastdrop.Game.Tests.Network;

/// <summary>A scripted match, run twice in one process, keeps every peer's networked state equal frame for frame.</summary>
public class DeterminismTests
{
    const string Field = "test-determinism-field";

    sealed class FieldScene : SceneBuilder
    {
        public override string Name => Field;

        public override IEnumerable<float> Build(Lastdrop.Engine.Scene scene)
        {
            var floor = new GameObject("Floor");
            floor.transform.position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().size = new Vector3(120, 1, 120);
            // Built over several chunks, as a level is, so the load's pace is part of the run.
            yield return 0.3f;
            for (int i = 0; i < 3; i++) GameSetup.Marker(new Vector3(i * 6 - 6, 0, 8), "Spawn" + i);
            yield return 0.6f;
            for (int i = 0; i < 4; i++)
            {
                var crate = new GameObject("Crate" + i);
                crate.transform.position = new Vector3(i * 9 - 14, 0.5f, -12);
                crate.AddComponent<BoxCollider>().size = Vector3.One;
            }
            yield return 1f;
        }
    }

    static DeterminismTests() => SceneCatalog.Register(new FieldScene());

    /// <summary>
    /// A host and two clients: both join, ready up, the host's countdown moves everyone to the
    /// field, and every peer's own character is handed to an autopilot for a few seconds. The
    /// digest of each peer's networked state after every frame, in peer order.
    /// </summary>
    static List<string> PlayOnce(int seed)
    {
        using var s = new Session(seed: seed);
        void Configure(GameNetwork n)
        {
            n.playScene = Field;
            n.AutoStart = true;
        }
        var digests = new List<string>();
        void Step(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                s.H.Step();
                digests.Add(string.Join(' ', s.Peers.Select(p => Convert.ToHexString(NetworkHarness.StateHash(p.World))[..16])));
            }
        }

        Session.Peer host = Stage.Run("the host opens its lobby", () => s.HostLan(configure: Configure));
        host.Run(() => host.Net.minPlayers = 3);
        Session.Peer ann = s.Join("Ann", Configure), bob = s.Join("Bob", Configure);
        Stage.Run("both clients reach the lobby", () =>
        {
            for (int i = 0; i < 250 && !s.LobbyFull(); i++) Step(1);
            Assert.True(s.LobbyFull(), string.Join('\n', host.Lines));
        });
        Stage.Run("the clients ready up and everyone gets a character on the field", () =>
        {
            ann.Run(() => ann.MyRow!.OnReadyClicked());
            bob.Run(() => bob.MyRow!.OnReadyClicked());
            for (int i = 0; i < 750 && !s.EveryoneHasACharacter(); i++) Step(1);
            Assert.True(s.EveryoneHasACharacter(), string.Join('\n', host.Lines));
        });
        Stage.Run("each peer's own character walks on its own autopilot", () =>
        {
            Step(10);
            foreach (Session.Peer p in s.Peers)
                p.Run(() =>
                {
                    CharacterSystem mine = Varnix.playerManager!.PlayingCharacter!;
                    mine.gameObject.AddComponent<AutoPilot>().SetBounds(new Vector2(-40, -40), new Vector2(40, 40));
                });
            Step(300);
            foreach (Session.Peer p in s.Peers)
            {
                // The walk is seen on the other peers too: their copies moved off the spawn markers.
                Vector3 there = host.Run(() => host.Characters().Single(c => c.UserName == p.Game.UserName).transform.position);
                Assert.True(new Vector2(there.X, there.Z - 8).Length() > 2f && MathF.Abs(there.X) < 50 && MathF.Abs(there.Z) < 50, $"{p.Game.UserName} at {there}");
            }
            Assert.Empty(s.H.Problems(host.World));
        });
        return digests;
    }

    [Fact]
    public void A_scripted_match_with_a_host_and_two_clients_repeats_its_synchronised_state_every_frame()
    {
        List<string> first = PlayOnce(seed: 5), second = PlayOnce(seed: 5);
        int differs = Enumerable.Range(0, Math.Min(first.Count, second.Count)).FirstOrDefault(i => first[i] != second[i], -1);
        Assert.True(differs < 0, $"frame {differs} of {first.Count}: {(differs < 0 ? "" : first[differs] + " against " + second[differs])}");
        Assert.Equal(first.Count, second.Count);
        // The digests follow the play: they change as the characters walk.
        Assert.True(first.Skip(first.Count - 100).Distinct().Count() > 50);
    }
}
