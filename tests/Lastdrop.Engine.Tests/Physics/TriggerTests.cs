/*
 * Checks which trigger events fire, how often and in what order, as bodies, a character controller
 * and plain colliders meet a trigger box. A Log component on one or both objects turns the
 * engine's callbacks into strings such as "enter:ball", and the tests count these after advancing
 * the world. Object names are therefore part of the assertions, including those that the Scene
 * helpers give by default. A Log must be attached before the world advances, or the first events
 * are lost.
 */
namespace Lastdrop.Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// Collisions are recorded beside the trigger events, under "hit:", so a test can also show
    /// that a trigger caused no solid contact.
    /// </summary>
    sealed class Log : Behaviour
    {
        public readonly List<string> events = new();
        void OnTriggerEnter(Collider other) => events.Add("enter:" + other.name);
        void OnTriggerStay(Collider other) => events.Add("stay:" + other.name);
        void OnTriggerExit(Collider other) => events.Add("exit:" + other.name);
        void OnCollisionEnter(Collision c) => events.Add("hit:" + c.collider.name);
    }

    static int Count(Log l, string e) => l.events.Count(x => x == e);

    [Fact]
    public void A_body_passing_through_a_trigger_fires_enter_and_exit_once_each_and_stays_in_between_on_both_sides()
    {
        using var t = new TestWorld();
        var zone = Scene.Box(new Vector3(0, 0, 0), new Vector3(4, 4, 4), "zone", trigger: true);
        var zoneLog = zone.gameObject.AddComponent<Log>();
        var ball = Scene.Sphere(new Vector3(-10, 0, 0), 0.5f, "ball");
        var rb = ball.gameObject.AddComponent<Rigidbody>();
        rb.useGravity = false;
        var ballLog = ball.gameObject.AddComponent<Log>();
        rb.velocity = new Vector3(10, 0, 0);
        t.Advance(2.5f);

        Assert.Equal(1, Count(zoneLog, "enter:ball"));
        Assert.Equal(1, Count(zoneLog, "exit:ball"));
        // Ball and box overlap while the centre moves from x = -2.5 to 2.5. At 10 m/s that is half
        // a second, or 25 steps of 0.02 s; the range leaves room for how the ends are counted.
        Assert.InRange(Count(zoneLog, "stay:ball"), 15, 35);
        Assert.Equal(1, Count(ballLog, "enter:zone"));
        Assert.Equal(1, Count(ballLog, "exit:zone"));
        // Enter comes first and exit last; a trigger pushes nothing.
        Assert.Equal("enter:ball", zoneLog.events[0]);
        Assert.Equal("exit:ball", zoneLog.events[^1]);
        Assert.Equal(10f, rb.velocity.X, 2);
        Assert.DoesNotContain(zoneLog.events, e => e.StartsWith("hit:"));
    }

    [Fact]
    public void A_character_controller_walking_into_a_static_trigger_fires_it()
    {
        using var t = new TestWorld();
        Scene.Floor();
        var zone = Scene.Box(new Vector3(0, 1, 5), new Vector3(2, 2, 2), "ladder", trigger: true);
        var log = zone.gameObject.AddComponent<Log>();
        var cc = Scene.Walker(new Vector3(0, 0.01f, 0));
        for (int i = 0; i < 50; i++)
        {
            // Fifty moves of 0.2 m cover 10 m, right through the zone from z = 4 to 6. The small
            // downward part holds the walker to the floor.
            cc.Move(new Vector3(0, -0.05f, 0.2f));
            t.Step();
        }
        Assert.Equal(1, Count(log, "enter:walker"));
        Assert.Equal(1, Count(log, "exit:walker"));
        Assert.True(cc.transform.position.Z > 8f, "the trigger did not block the walker");
    }

    [Fact]
    public void Destroying_the_object_inside_ends_the_overlap_with_one_exit_and_static_pairs_never_fire()
    {
        using var t = new TestWorld();
        var zone = Scene.Box(Vector3.Zero, new Vector3(4, 4, 4), "zone", trigger: true);
        var log = zone.gameObject.AddComponent<Log>();
        // This box lies inside the zone, but neither has a Rigidbody, so the pair must stay
        // silent.
        Scene.Box(new Vector3(1, 0, 0), Vector3.One, "static-inside");
        var crate = Scene.Crate(Vector3.Zero);
        crate.useGravity = false;
        t.Step(3);
        Assert.Equal(1, Count(log, "enter:crate"));
        Assert.DoesNotContain(log.events, e => e.EndsWith("static-inside"));
        EngineObject.Destroy(crate.gameObject);
        t.Step(3);
        Assert.Equal(1, Count(log, "exit:crate"));
        // Once the exit is delivered the log must stop growing: no late stay and no second exit.
        int after = log.events.Count;
        t.Step(3);
        Assert.Equal(after, log.events.Count);
    }

    [Fact]
    public void A_trigger_riding_on_a_body_moves_with_it_and_ignores_its_own_body()
    {
        using var t = new TestWorld();
        var car = Scene.Crate(new Vector3(0, 0, 0), 2f);
        car.useGravity = false;
        var sensor = new GameObject("sensor");
        // Passing false keeps the local pose, so the sensor is centred on the car. It has no
        // Rigidbody of its own and belongs to the car's.
        sensor.transform.SetParent(car.transform, false);
        var box = sensor.AddComponent<BoxCollider>();
        box.size = new Vector3(3, 3, 3);
        box.isTrigger = true;
        var log = sensor.AddComponent<Log>();
        Scene.Box(new Vector3(10, 0, 0), Vector3.One, "post");
        Assert.Same(car, box.attachedRigidbody);
        car.velocity = new Vector3(4, 0, 0);
        t.Advance(3f);
        // The sensor reaches 1.5 m ahead and the post's face is at x = 9.5, so they meet when the
        // car is at x = 8, after 2 of the 3 seconds.
        Assert.Equal(1, Count(log, "enter:post"));
        Assert.DoesNotContain(log.events, e => e.EndsWith("crate"));
    }
}
