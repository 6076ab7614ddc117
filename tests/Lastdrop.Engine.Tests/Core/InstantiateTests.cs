/*
 * Checks how EngineObject.Instantiate clones an object tree: what is copied, what is repointed
 * into the copy and what stays shared with the template. BuildTemplate makes a template whose Rig
 * holds references of several shapes, and the tests clone it and compare the copy's Rig with the
 * original. Each test creates its TestWorld before calling BuildTemplate, since engine objects are
 * built in the world that is current at that moment.
 */
namespace Lastdrop.Engine.Tests.Core;

public class InstantiateTests
{
    [Serializable]
    public sealed class Preset
    {
        public string Name = "";
        public Transform? Bone;
    }

    /// <summary>
    /// The fields are separate copying cases: a reference into the tree, one out of it, a list, an
    /// array with a null, a nested serializable object and a plain value.
    /// </summary>
    sealed class Rig : Behaviour
    {
        public Transform? head;
        public GameObject? outside;
        public List<Transform> bones = new();
        public Rig?[] peers = Array.Empty<Rig?>();
        public Preset preset = new();
        public float speed;
        public int awakeSeen;
        /// <summary>
        /// Private and without SerializeField, so a copy is expected to start at 0, while the
        /// marked field below carries its 7 over.
        /// </summary>
        int runtimeCounter;
        [SerializeField] int hidden;
        public int Hidden { get => hidden; set => hidden = value; }
        public int Runtime { get => runtimeCounter; set => runtimeCounter = value; }
        /// <summary>
        /// Tells three states apart: 0 means Awake has not run, -1 that it ran before head was
        /// filled in, 1 that the references were there first.
        /// </summary>
        protected internal override void Awake() => awakeSeen = head is null ? -1 : 1;
    }

    static (GameObject root, Rig rig, GameObject outside) BuildTemplate()
    {
        var outside = new GameObject("outside");
        var root = GameObject.CreateTemplate("Character");
        var head = new GameObject("Head");
        head.transform.SetParent(root.transform, false);
        head.transform.localPosition = new Vector3(0, 1.7f, 0);
        var hand = new GameObject("Hand");
        hand.transform.SetParent(root.transform, false);
        var rig = root.AddComponent<Rig>();
        rig.head = head.transform;
        rig.outside = outside;
        // The outside transform sits among the inner ones so that the list must be repointed
        // element by element: two entries change and the third stays.
        rig.bones = new List<Transform> { head.transform, hand.transform, outside.transform };
        rig.peers = new Rig?[] { rig, null };
        rig.preset = new Preset { Name = "scout", Bone = hand.transform };
        rig.speed = 4.5f;
        rig.Hidden = 7;
        rig.Runtime = 99;
        return (root, rig, outside);
    }

    [Fact]
    public void Copy_repoints_references_inside_the_hierarchy_and_keeps_those_outside()
    {
        using var t = new TestWorld();
        var (template, rig, outside) = BuildTemplate();
        Assert.Equal(0, rig.awakeSeen);

        var copy = EngineObject.Instantiate(template, new Vector3(10, 0, 0), Quaternion.Identity);
        var c = copy.GetComponent<Rig>()!;

        Assert.True(copy.activeInHierarchy);
        Assert.Equal(1, c.awakeSeen);
        Assert.Same(copy.transform.Find("Head"), c.head);
        Assert.Same(outside, c.outside);
        Assert.Equal(new[] { copy.transform.Find("Head"), copy.transform.Find("Hand"), outside.transform }, c.bones);
        Assert.NotSame(rig.bones, c.bones);
        Assert.Same(c, c.peers[0]);
        Assert.Null(c.peers[1]);
        Assert.NotSame(rig.preset, c.preset);
        Assert.Equal("scout", c.preset.Name);
        Assert.Same(copy.transform.Find("Hand"), c.preset.Bone);
        Assert.Equal(4.5f, c.speed);
        Assert.Equal(7, c.Hidden);
        Assert.Equal(0, c.Runtime);
        // The head keeps its local offset (0, 1.7, 0) under a root placed at (10, 0, 0), which
        // gives (10, 1.7, 0).
        Assert.Equal(new Vector3(10, 1.7f, 0), c.head!.position);
        Assert.False(template.activeInHierarchy);
        // Children keep their plain names, so no "Head(Clone)" may exist, and a search for
        // "Character" must not hand back the template.
        Assert.Null(GameObject.Find("Head(Clone)") ?? (GameObject.Find("Character") is { } g && g.IsTemplate ? g : null));
    }

    [Fact]
    public void Copies_do_not_share_lists_and_templates_are_never_found()
    {
        using var t = new TestWorld();
        var (template, _, _) = BuildTemplate();
        var a = EngineObject.Instantiate(template).GetComponent<Rig>()!;
        var b = EngineObject.Instantiate(template).GetComponent<Rig>()!;
        a.bones.Clear();
        Assert.Equal(3, b.bones.Count);
        // Two copies exist beside the template's own Rig; a count of 3 would mean that searches
        // see templates.
        Assert.Equal(2, EngineObject.FindObjectsOfType<Rig>().Length);
        Assert.Null(GameObject.Find("Character"));
        Assert.NotNull(GameObject.Find("Character(Clone)"));
    }

    [Fact]
    public void Instantiating_a_component_returns_the_matching_component_of_the_copy()
    {
        using var t = new TestWorld();
        var (_, rig, _) = BuildTemplate();
        Rig copy = EngineObject.Instantiate(rig);
        Assert.NotSame(rig, copy);
        Assert.Equal("Character(Clone)", copy.gameObject.name);
    }
}
