namespace Lastdrop.Game;

/// <summary>
/// The hit effects, registered templates every peer instantiates locally: a small spray of red
/// drops where a body is hit, of grey chips where anything else is. Each bit flies out along the
/// hit's normal (the effect's forward), falls and shrinks away within half a second.
/// </summary>
public static class HitEffects
{
    public const string BodyTemplate = "HitFXBody";
    public const string SurfaceTemplate = "HitFXSurface";

    static readonly Color Blood = Color.Hex(0xA0141A);
    static readonly Color Chips = Color.Hex(0x9A978F);

    /// <summary>The body hit effect of the current world (built once).</summary>
    public static GameObject Body() => World.Current.FindTemplate(BodyTemplate) ?? Build(BodyTemplate, Blood, 0.045f);

    /// <summary>The effect for hits on things that are not bodies.</summary>
    public static GameObject Surface() => World.Current.FindTemplate(SurfaceTemplate) ?? Build(SurfaceTemplate, Chips, 0.035f);

    static GameObject Build(string name, Color color, float size)
    {
        GameObject root = GameObject.CreateTemplate(name);
        // Fixed directions, so every peer shows the same spray: a cone around forward.
        const int bits = 7;
        for (int i = 0; i < bits; i++)
        {
            float turn = i * MathF.Tau / bits;
            float open = i % 2 == 0 ? 0.45f : 0.8f;
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(turn) * open, MathF.Sin(turn) * open, 1f));
            var bit = new GameObject("Bit" + i);
            bit.transform.SetParent(root.transform, false);
            bit.transform.localPosition = dir * 0.02f;
            bit.transform.localScale = Vector3.One * size * (i % 3 == 0 ? 1.4f : 1f);
            ContentAssets.Draw(bit, ContentAssets.UnitBox, color, isStatic: false).castShadows = false;
        }
        root.AddComponent<HitSpray>();
        World.Current.RegisterTemplate(root);
        return root;
    }
}

/// <summary>Throws the effect's bits out from its origin, lets them fall and shrinks them to nothing.</summary>
public sealed class HitSpray : Behaviour
{
    public float Speed = 2.2f;
    public float LifeTime = 0.45f;

    Transform[] bits = [];
    Vector3[] velocity = [];
    Vector3[] scale = [];
    float age;

    protected override void Start()
    {
        int n = transform.childCount;
        bits = new Transform[n];
        velocity = new Vector3[n];
        scale = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            Transform b = transform.GetChild(i);
            bits[i] = b;
            velocity[i] = (b.position - transform.position).normalized * Speed * (0.6f + 0.4f * (i % 3));
            scale[i] = b.localScale;
        }
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        age += dt;
        float left = MathF.Max(0f, 1f - age / LifeTime);
        for (int i = 0; i < bits.Length; i++)
        {
            velocity[i] += Physics.gravity * dt;
            bits[i].position += velocity[i] * dt;
            bits[i].localScale = scale[i] * left;
        }
        if (left <= 0f) enabled = false;
    }
}
