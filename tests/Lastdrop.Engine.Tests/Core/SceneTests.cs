/*
 * Checks scene loading: what is replaced, what persists, how a load is spread over frames and when
 * loaded objects wake. The private builders construct their objects in chunks, and each value they
 * yield is the progress so far. The static constructor registers them in SceneCatalog under names
 * the tests then load, either at once, through a request followed by a step, or asynchronously.
 * Probe and Seeker record what Awake saw.
 */
namespace Lastdrop.Engine.Tests.Core;

public class SceneTests
{
    sealed class Builder : SceneBuilder
    {
        readonly string name;
        readonly int chunks;
        public Builder(string name, int chunks = 1) { this.name = name; this.chunks = chunks; }
        public override string Name => name;
        public override IEnumerable<float> Build(Scene scene)
        {
            for (int i = 0; i < chunks; i++)
            {
                new GameObject($"{name}-{i}").AddComponent<Probe>();
                // Ends a chunk and reports the share done; with 5 chunks the values are 0.2, 0.4,
                // 0.6, 0.8 and 1.
                yield return (i + 1f) / chunks;
            }
        }
    }

    sealed class Probe : Behaviour
    {
        public bool awake;
        protected internal override void Awake() => awake = true;
    }

    sealed class Seeker : Behaviour
    {
        public Probe? seen;
        /// <summary>
        /// Finds something only if the whole scene has been built before the first Awake runs.
        /// </summary>
        protected internal override void Awake() => seen = EngineObject.FindObjectOfType<Probe>();
    }

    sealed class SeekerScene : SceneBuilder
    {
        public override string Name => "test-seek";
        public override IEnumerable<float> Build(Scene scene)
        {
            // Added before any Probe exists, so an Awake that ran straight from AddComponent would
            // leave seen null.
            new GameObject("first").AddComponent<Seeker>();
            var later = new GameObject("later");
            var child = new GameObject("later-child");
            child.transform.SetParent(later.transform);
            child.AddComponent<Probe>();
            yield return 1f;
        }
    }

    [Fact]
    public void Awake_in_a_loading_scene_finds_objects_built_after_it()
    {
        using var t = new TestWorld();
        t.World.Scenes.LoadSceneImmediate("test-seek");
        Assert.NotNull(GameObject.Find("first")!.GetComponent<Seeker>()!.seen);
    }

    /// <summary>
    /// Runs once, before the first test of this class, so each name is registered a single time
    /// however many tests load it.
    /// </summary>
    static SceneTests()
    {
        SceneCatalog.Register(new SeekerScene());
        SceneCatalog.Register(new Builder("test-a"));
        SceneCatalog.Register(new Builder("test-b"));
        SceneCatalog.Register(new Builder("test-slow", 5));
    }

    [Fact]
    public void Loading_replaces_scene_objects_but_keeps_persistent_ones()
    {
        using var t = new TestWorld();
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (s, _) => loaded.Add(s.name);
        t.World.Scenes.LoadSceneImmediate("test-a");
        var keeper = new GameObject("keeper");
        var child = new GameObject("keeper-child");
        child.transform.SetParent(keeper.transform);
        // Called on a component of a child, yet the whole tree must survive: both the root and the
        // child are checked after the load.
        EngineObject.DontDestroyOnLoad(child.AddComponent<Probe>());
        var a0 = GameObject.Find("test-a-0");
        Assert.NotNull(a0);

        SceneManager.LoadScene("test-b");
        t.Step();

        // The old scene's object is destroyed while the variable still refers to it, so it
        // converts to false.
        Assert.False(a0);
        Assert.NotNull(GameObject.Find("test-b-0"));
        Assert.True(keeper);
        Assert.True(child.activeInHierarchy);
        Assert.Equal(new[] { "test-a", "test-b" }, loaded);
        Assert.Equal("test-b", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// The slow scene has 5 chunks, and one more pull finds the builder's end. That makes 6 pulls,
    /// hence 6 frames at one per frame, 3 at two and 1 at six.
    /// </summary>
    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 3)]
    [InlineData(6, 1)]
    public void With_a_fixed_frame_time_a_load_takes_as_many_frames_as_its_chunks_not_its_milliseconds(int chunksPerFrame, int frames)
    {
        using var t = new TestWorld();
        // A budget no machine runs out of: only the chunk count may end a frame's share.
        t.World.Scenes.AsyncBudgetPerFrame = TimeSpan.FromHours(1);
        t.World.Scenes.AsyncChunksPerFixedFrame = chunksPerFrame;
        var op = SceneManager.LoadSceneAsync("test-slow");
        int taken = 0;
        // The limit of 20 turns a load that never finishes into a failed comparison instead of an
        // endless loop.
        while (!op.isDone && taken < 20) { t.Step(); taken++; }
        Assert.Equal(frames, taken);
    }

    [Fact]
    public void Asynchronous_load_reports_progress_and_wakes_objects_only_when_done()
    {
        using var t = new TestWorld();
        t.World.Scenes.AsyncBudgetPerFrame = TimeSpan.Zero;
        var op = SceneManager.LoadSceneAsync("test-slow");
        // Holds the finished scene back, so progress has to stop at 0.9 and isDone stay false
        // however many frames pass.
        op.allowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 7; i++)
        {
            t.Step();
            progress.Add(op.progress);
        }
        Assert.False(op.isDone);
        Assert.Equal(0.9f, progress[^1], 3);
        // Equal to its own sorted copy, which means that progress never went backwards.
        Assert.True(progress.SequenceEqual(progress.Order()));
        // Objects already built stay hidden from searches until the scene is activated.
        Assert.Null(GameObject.Find("test-slow-0"));

        op.allowSceneActivation = true;
        t.Step();
        Assert.True(op.isDone);
        Assert.True(GameObject.Find("test-slow-4")!.GetComponent<Probe>()!.awake);
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_nothing_is_unloaded()
    {
        using var t = new TestWorld();
        var go = new GameObject("stay");
        SceneManager.LoadScene("no-such-scene");
        t.Step();
        // A failed lookup must come before any unloading, so the current scene's object is still
        // alive.
        Assert.True(go);
        Assert.True(t.World.Log.Contains("no-such-scene"));
    }
}
