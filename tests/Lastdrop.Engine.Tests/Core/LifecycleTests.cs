/*
 * Pins down when the engine calls a Behaviour's lifecycle methods, and how coroutines, delayed
 * calls and delayed destruction follow game time. Small private behaviours record what happens to
 * them, and the tests step a TestWorld by hand and compare the record with an exact expected
 * sequence. Recorder writes to one static list, so a test that uses it must clear that list before
 * it creates objects.
 */
using System.Collections;

namespace Lastdrop.Engine.Tests.Core;

public class LifecycleTests
{
    sealed class Recorder : Behaviour
    {
        /// <summary>
        /// Static so that a test can read the events of several objects in one order. Tests of one
        /// xUnit class do not run in parallel by default, so clearing it at the start of a test is
        /// enough.
        /// </summary>
        public static readonly List<string> Events = new();
        public string label = "r";
        void Note(string e) => Events.Add($"{label}:{e}");
        protected internal override void Awake() => Note("Awake");
        protected internal override void OnEnable() => Note("OnEnable");
        protected internal override void Start() => Note("Start");
        protected internal override void FixedUpdate() => Note("FixedUpdate");
        protected internal override void Update() => Note("Update");
        protected internal override void LateUpdate() => Note("LateUpdate");
        protected internal override void OnDisable() => Note("OnDisable");
        protected internal override void OnDestroy() => Note("OnDestroy");
    }

    [Fact]
    public void Steps_run_in_lifecycle_order_and_end_with_disable_then_destroy()
    {
        using var t = new TestWorld(0.02f);
        Recorder.Events.Clear();
        var go = new GameObject("a");
        go.AddComponent<Recorder>();
        // Awake and OnEnable run inside AddComponent, before any step; Start waits for the first
        // step.
        Assert.Equal(new[] { "r:Awake", "r:OnEnable" }, Recorder.Events);
        t.Step();
        // Destruction is deferred: the object still gets its whole second frame, and OnDisable and
        // OnDestroy come after that frame's LateUpdate.
        EngineObject.Destroy(go);
        t.Step();
        Assert.Equal(new[]
        {
            "r:Awake", "r:OnEnable", "r:Start", "r:FixedUpdate", "r:Update", "r:LateUpdate",
            "r:FixedUpdate", "r:Update", "r:LateUpdate", "r:OnDisable", "r:OnDestroy",
        }, Recorder.Events);
        // The variable still holds a reference, so this checks that a destroyed object compares
        // equal to null.
        Assert.True(go == null);
    }

    [Fact]
    public void Inactive_object_wakes_only_when_activated_and_disabled_behaviour_waits_for_start()
    {
        using var t = new TestWorld();
        Recorder.Events.Clear();
        var go = new GameObject("a");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        t.Step();
        Assert.Empty(Recorder.Events);
        // Disabled while still inactive, so the activation that follows may bring Awake only;
        // OnEnable and Start wait until enabled is set.
        r.enabled = false;
        go.SetActive(true);
        t.Step();
        Assert.Equal(new[] { "r:Awake" }, Recorder.Events);
        r.enabled = true;
        t.Step();
        Assert.Equal(new[] { "r:Awake", "r:OnEnable", "r:Start", "r:FixedUpdate", "r:Update", "r:LateUpdate" }, Recorder.Events);
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_and_reactivating_does_not_restart()
    {
        using var t = new TestWorld();
        Recorder.Events.Clear();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>().label = "c";
        t.Step();
        // Drops the events of the first start, so that a second Awake or Start after reactivation
        // would show up in the list below.
        Recorder.Events.Clear();
        parent.SetActive(false);
        Assert.False(child.activeInHierarchy);
        parent.SetActive(true);
        t.Step();
        Assert.Equal(new[] { "c:OnDisable", "c:OnEnable", "c:FixedUpdate", "c:Update", "c:LateUpdate" }, Recorder.Events);
    }

    sealed class Thrower : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }

    sealed class Counter : Behaviour
    {
        public int updates;
        protected internal override void Update() => updates++;
    }

    [Fact]
    public void A_throwing_behaviour_is_logged_and_the_others_still_update()
    {
        using var t = new TestWorld();
        // Throws in each of the three frames, so the counter reaches 3 only if every exception is
        // caught per behaviour and does not end the frame.
        new GameObject("bad").AddComponent<Thrower>();
        var c = new GameObject("good").AddComponent<Counter>();
        t.Step(3);
        Assert.Equal(3, c.updates);
        Assert.True(t.World.Log.Contains("boom"));
    }

    sealed class Timed : Behaviour
    {
        public readonly List<string> log = new();
        public void Ping() => log.Add($"ping@{Time.time:0.00}");
        public IEnumerator Routine()
        {
            log.Add("begin");
            yield return new WaitForSeconds(0.1f);
            log.Add($"after@{Time.time:0.00}");
            // Yielding another enumerator suspends this routine until the inner one has finished,
            // so "end" has to follow "nested".
            yield return Nested();
            log.Add("end");
        }
        IEnumerator Nested()
        {
            yield return null;
            log.Add("nested");
        }
    }

    [Fact]
    public void Routines_and_delayed_calls_resume_on_time_and_stop_with_their_object()
    {
        using var t = new TestWorld(0.05f);
        var go = new GameObject("t");
        var b = go.AddComponent<Timed>();
        b.StartCoroutine(b.Routine());
        b.InvokeRepeating(nameof(Timed.Ping), 0.1f, 0.1f);
        // A routine runs up to its first yield inside StartCoroutine, before any step.
        Assert.Equal(new[] { "begin" }, b.log);
        t.Step(5);
        // Five steps of 0.05 s reach 0.25 s. The wait and the first ping fall due at 0.10, the
        // nested null yield resumes one frame later, at 0.15, and the second ping comes at 0.20.
        Assert.Equal(new[] { "begin", "after@0.10", "ping@0.10", "nested", "end", "ping@0.20" }, b.log.Take(6));
        go.SetActive(false);
        // Starting a routine on an inactive object is expected to be logged, not thrown.
        b.StartCoroutine(b.Routine());
        Assert.True(t.World.Log.Contains("inactive"));
        go.SetActive(true);
        EngineObject.Destroy(go);
        t.Step();
        int pings = b.log.Count(x => x.StartsWith("ping"));
        // Ten steps are another 0.5 s, room for about five pings if the repeating call had
        // outlived its object.
        t.Step(10);
        Assert.Equal(pings, b.log.Count(x => x.StartsWith("ping")));
    }

    [Fact]
    public void Destroy_after_a_delay_waits_for_that_time()
    {
        using var t = new TestWorld(0.1f);
        var go = new GameObject("x");
        EngineObject.Destroy(go, 0.5f);
        // Four steps reach 0.4 s, short of the 0.5 s delay; two more reach 0.6 s and pass it.
        t.Step(4);
        Assert.True(go);
        t.Step(2);
        Assert.False(go);
    }
}
