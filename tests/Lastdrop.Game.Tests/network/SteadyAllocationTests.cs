using Lastdrop.Networking;
using Lastdrop.TestSupport;

namespace Lastdrop.Game.Tests.Network;

/// <summary>
/// A small match in its steady state allocates nothing per frame: characters walking on the host
/// (stepping, footsteps, reports to the host's own client and to a remote one) and characters
/// driven from the remote client (whose reports the host takes, relays and follows).
/// </summary>
public class SteadyAllocationTests
{
    const int ServerDriven = 3;
    const int ClientDriven = 3;

    /// <summary>Walks its body around a circle of its own.</summary>
    sealed class Wander : Behaviour
    {
        public CharacterSystem? character;
        public float phase;

        protected override void Update()
        {
            float a = Time.time * 0.5f + phase;
            character?.MoveTo(new Vector3(MathF.Cos(a), 0, MathF.Sin(a)));
        }
    }

    /// <summary>The remote client's side: reports its bodies five times a second, as their owner does.</summary>
    sealed class Reporter : Behaviour
    {
        public readonly List<CharacterSystem> bodies = new();
        float next;

        protected override void Update()
        {
            float now = Time.time;
            if (now < next) return;
            next = now + 0.2f;
            for (int i = 0; i < bodies.Count; i++)
            {
                float a = now * 0.5f + i;
                bodies[i].CmdUpdateTransform(bodies[i].positionSync + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.6f, a * Mathf.Rad2Deg % 360f);
            }
        }
    }

    static void Setup(World w) => NetworkHarness.In(w, () =>
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(100, 1, 100);
        CharacterTemplates.Build();
    });

    [Fact]
    public void Host_and_client_frames_allocate_nothing_once_every_character_walks()
    {
        using var h = new NetworkHarness();
        World host = h.CreateWorld("host");
        World client = h.CreateWorld("client");
        Setup(host);
        Setup(client);
        NetworkServer server = NetworkHarness.In(host, () => h.StartHost(host));
        NetworkClient remote = NetworkHarness.In(client, () => h.StartClient(client));
        Assert.True(h.RunUntil(() => server.Connections.Count == 1 && server.Connections.Values.First().isReady));
        NetworkConnection conn = server.Connections.Values.First();

        var owned = new List<uint>();
        NetworkHarness.In(host, () =>
        {
            GameObject template = host.FindTemplate("CharacterScout")!;
            for (int i = 0; i < ServerDriven + ClientDriven; i++)
            {
                GameObject go = EngineObject.Instantiate(template, new Vector3(i * 4f - 10f, 0.02f, 0), Quaternion.Identity);
                CharacterSystem c = go.GetComponent<CharacterSystem>()!;
                if (i < ServerDriven)
                {
                    c.isSeeAround = true;
                    Wander wander = go.AddComponent<Wander>();
                    wander.character = c;
                    wander.phase = i;
                    server.Spawn(go);
                }
                else
                {
                    c.NetID = 1000 + i;
                    server.Spawn(go, conn);
                    owned.Add(go.GetComponent<NetworkIdentity>()!.netId);
                }
            }
        });
        Assert.True(h.RunUntil(() => remote.spawnedObjects.Count >= ServerDriven + ClientDriven));
        NetworkHarness.In(client, () =>
        {
            Reporter reporter = new GameObject("Reporter").AddComponent<Reporter>();
            foreach (uint id in owned) reporter.bodies.Add(remote.FindObject(id)!.GetComponent<CharacterSystem>()!);
        });
        // Long enough for every first: landing, footsteps both sides, pose passes, pools filled.
        h.Advance(8f);
        long messagesBefore = h.Network.MessagesSent;

        // The runtime's own one-off work (a method recompiled by the tiered JIT, the collector
        // trimming a pool) can land in any stretch of frames; the steady state is a stretch of
        // 250 frames in which neither peer allocates, and one of three must be such a stretch.
        var windows = new List<(long host, long client)>();
        for (int w = 0; w < 3; w++)
        {
            long hostBytes = 0, clientBytes = 0;
            for (int f = 0; f < 250; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(0f);
                long between = GC.GetAllocatedBytesForCurrentThread();
                client.Step(0f);
                hostBytes += between - before;
                clientBytes += GC.GetAllocatedBytesForCurrentThread() - between;
            }
            windows.Add((hostBytes, clientBytes));
            if (hostBytes == 0 && clientBytes == 0) break;
        }

        // Traffic really flowed both ways while measuring.
        Assert.True(h.Network.MessagesSent - messagesBefore > 100 * windows.Count, $"only {h.Network.MessagesSent - messagesBefore} messages in {250 * windows.Count} frames");
        Assert.True(windows[^1] == (0, 0), "bytes allocated (host, client) per 250 frames: " + string.Join(", ", windows));
        Assert.Empty(h.Problems(host));
        Assert.Empty(h.Problems(client));
    }
}
