using System.Diagnostics;
using Lastdrop.Game;
using Lastdrop.Networking;
using Lastdrop.TestSupport;

namespace Lastdrop.Bench;

/// <summary>
/// The host's cost of its characters: 100 bodies, 20 driven on the host (server-driven, with
/// players around, so five reports a second each) and 80 driven by a client (whose reports the
/// host relays and follows), stepped for <see cref="Frames"/> headless frames over the in-memory
/// network. Only the host world's frames are timed. The baselines are the same 100 bodies as bare
/// motors and capsules with no character and no network: every one driven (the motor step
/// alone), and in the host's mix (what the character layer adds on top of its motors).
/// <see cref="Town"/> runs the same host on the play level itself, the bodies spread through its
/// town (street, houses, crates, the wreck), against the same host on a flat floor.
/// </summary>
public static class CharacterStepBench
{
    public const int Characters = 100;
    public const int Driven = 20;
    public const int Frames = 10_000;
    const float Dt = 0.02f;
    const string BareTemplate = "BenchBody";

    /// <summary>
    /// Microseconds per character per frame: the host with its characters; the motors alone, all
    /// driven; and the motors alone in the host's mix (20 driven, 80 only finding the ground, as a
    /// follower's motor does).
    /// </summary>
    public static (double host, double motors, double motorsMix) Measure(string template = BareTemplate, int frames = Frames)
        => (HostPerCharacter(template, frames, level: false).perCharacter, MotorsPerCharacter(frames, Characters), MotorsPerCharacter(frames, Driven));

    /// <summary>One host run: microseconds per character per frame and bytes the host allocated per frame.</summary>
    public readonly record struct HostRun(double perCharacter, double bytesPerFrame);

    /// <summary>The same host and bodies on the play level's town and on a flat floor, side by side.</summary>
    public static (HostRun town, HostRun flat) Town(string template, int frames = Frames)
        => (HostPerCharacter(template, frames, level: true), HostPerCharacter(template, frames, level: false));

    /// <summary>One host run, on the town or on the flat floor.</summary>
    public static HostRun Host(string template, int frames, bool town) => HostPerCharacter(template, frames, town);

    /// <summary>Walks its body around a circle of its own.</summary>
    sealed class Wander : Behaviour
    {
        public CharacterSystem? character;
        public CharacterMotor? motor;
        public float phase;

        protected internal override void Update()
        {
            float a = Time.time * 0.5f + phase;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            if (character != null) character.MoveTo(dir);
            else if (motor != null) motor.inputMoveDirection = dir * 3f;
        }
    }

    /// <summary>The client's side: reports its bodies' positions five times a second, as their owner would.</summary>
    sealed class ClientDriver : Behaviour
    {
        public readonly List<CharacterSystem> bodies = new();
        float next;

        protected internal override void Update()
        {
            float now = Time.time;
            if (now < next) return;
            next = now + 0.2f;
            for (int i = 0; i < bodies.Count; i++)
            {
                CharacterSystem c = bodies[i];
                if (c == null) continue;
                float a = now * 0.5f + i;
                c.CmdUpdateTransform(c.positionSync + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * 0.6f, a * Mathf.Rad2Deg % 360f);
            }
        }
    }

    static Vector3 Slot(int i) => new((i % 10) * 4f - 18f, 0.02f, (i / 10) * 4f - 18f);

    /// <summary>Ten by ten over the town: the street, the houses either side of it and the yards between.</summary>
    static Vector3 TownSlot(int i) => new((i % 10) * 5f - 22.5f, 0.02f, (i / 10) * 8f - 32f);

    /// <summary>A town slot dropped onto whatever is under it below the roofs: street, house floor, ground.</summary>
    static Vector3 OnLevel(Vector3 slot)
    {
        var from = new Vector3(slot.X, ZombielandTerrain.HeightAt(slot.X, slot.Z) + 3f, slot.Z);
        return World.Current.Physics.Raycast(from, Vector3.down, out RaycastHit hit, 10f)
            ? hit.point + new Vector3(0, 0.02f, 0)
            : from;
    }

    static void Floor()
    {
        var floor = new GameObject("Floor");
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().size = new Vector3(200, 1, 200);
    }

    static GameObject BareBody(bool withCharacter)
    {
        GameObject root = GameObject.CreateTemplate(withCharacter ? BareTemplate : "BenchMotor");
        root.tag = "Player";
        if (withCharacter) root.AddComponent<NetworkIdentity>();
        var cc = root.AddComponent<CharacterController>();
        cc.height = 1.8f;
        cc.radius = 0.35f;
        cc.center = new Vector3(0, 0.9f, 0);
        cc.stepOffset = 0.3f;
        var motor = root.AddComponent<CharacterMotor>();
        motor.maxForwardSpeed = motor.maxSidewaysSpeed = motor.maxBackwardsSpeed = 1f;
        motor.layerMask = 0;
        motor.MotorPreset = [new MotorPreset { Center = cc.center, Height = cc.height, Redius = cc.radius }];
        if (withCharacter) root.AddComponent<CharacterSystem>();
        World.Current.RegisterTemplate(root);
        return root;
    }

    static void Templates(World w, bool level) => NetworkHarness.In(w, () =>
    {
        if (level)
        {
            GameContent.Register();
            w.Scenes.LoadSceneImmediate(ZombielandScene.SceneName);
        }
        else Floor();
        CharacterTemplates.Build();
        NetworkPrefabs.For(w).Register(w.FindTemplate(BareTemplate) ?? BareBody(withCharacter: true));
    });

    static HostRun HostPerCharacter(string template, int frames, bool level)
    {
        using var h = new NetworkHarness(Dt);
        World host = h.CreateWorld("host");
        World client = h.CreateWorld("client");
        Templates(host, level);
        Templates(client, level);
        NetworkServer server = NetworkHarness.In(host, () => h.StartHost(host, 7777));
        NetworkHarness.In(client, () => h.StartClient(client));
        if (!h.RunUntil(() => server.Connections.Count == 1 && server.Connections.Values.First().isReady))
            throw new InvalidOperationException("the client did not join");
        NetworkConnection conn = server.Connections.Values.First();

        var owned = new List<uint>();
        NetworkHarness.In(host, () =>
        {
            GameObject t = host.FindTemplate(template)!;
            for (int i = 0; i < Characters; i++)
            {
                Vector3 at = level ? OnLevel(TownSlot(i)) : TownSlot(i);
                GameObject go = EngineObject.Instantiate(t, at, Quaternion.Identity);
                CharacterSystem c = go.GetComponent<CharacterSystem>()!;
                if (i < Driven)
                {
                    c.isSeeAround = true;
                    go.AddComponent<Wander>().character = c;
                    go.GetComponent<Wander>()!.phase = i;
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
        if (!h.RunUntil(() => client.GetService<NetworkClient>()!.spawnedObjects.Count >= Characters))
            throw new InvalidOperationException("the characters did not reach the client");
        NetworkHarness.In(client, () =>
        {
            var driver = new GameObject("Driver").AddComponent<ClientDriver>();
            foreach (uint id in owned) driver.bodies.Add(client.GetService<NetworkClient>()!.FindObject(id)!.GetComponent<CharacterSystem>()!);
        });
        // Settle: every body on the ground, the stream running.
        h.Step(100);

        var clock = new Stopwatch();
        long bytes = 0;
        for (int f = 0; f < frames; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            host.Step(0f);
            clock.Stop();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            client.Step(0f);
        }
        return new HostRun(clock.Elapsed.TotalMilliseconds * 1000.0 / ((double)frames * Characters), (double)bytes / frames);
    }

    static double MotorsPerCharacter(int frames, int driven)
    {
        var w = new World("motors");
        w.Time.fixedFrameTime = Dt;
        try
        {
            NetworkHarness.In(w, () =>
            {
                Floor();
                GameObject t = BareBody(withCharacter: false);
                for (int i = 0; i < Characters; i++)
                {
                    GameObject go = EngineObject.Instantiate(t, Slot(i), Quaternion.Identity);
                    CharacterMotor motor = go.GetComponent<CharacterMotor>()!;
                    if (i >= driven)
                    {
                        motor.isEnabled = false;
                        continue;
                    }
                    Wander wander = go.AddComponent<Wander>();
                    wander.motor = motor;
                    wander.phase = i;
                }
            });
            for (int f = 0; f < 100; f++) w.Step(0f);
            var clock = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++) w.Step(0f);
            clock.Stop();
            return clock.Elapsed.TotalMilliseconds * 1000.0 / ((double)frames * Characters);
        }
        finally
        {
            w.Dispose();
        }
    }
}
