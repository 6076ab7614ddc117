namespace Lastdrop.Game;

/// <summary>
/// The blast templates, registered by name and made locally by each peer when a projectile goes
/// off: the hand grenade's blast pushes and hurts within a few metres, flashes, swells into a
/// fireball that fades, leaves smoke rising, and booms (fading with distance).
/// </summary>
public static class Blasts
{
    public const string GrenadeTemplate = "GrenadeBlast";
    public const float GrenadeRadius = 6f;
    /// <summary>Per ray: a body near the blast is reached by a ray per hit box, so a few of these add up.</summary>
    public const byte GrenadeDamage = 12;
    public const float GrenadeForce = 300f;

    public static GameObject Grenade() => World.Current.FindTemplate(GrenadeTemplate) ?? BuildGrenade();

    static GameObject BuildGrenade()
    {
        GameObject root = GameObject.CreateTemplate(GrenadeTemplate);
        var blast = root.AddComponent<Explosion>();
        blast.Radius = GrenadeRadius;
        blast.Damage = GrenadeDamage;
        blast.Force = GrenadeForce;
        blast.Duration = 3f;
        Ball(root, "Flash", new Color(1f, 0.97f, 0.8f, 1f));
        Ball(root, "Fireball", new Color(1f, 0.62f, 0.16f, 0.95f));
        Ball(root, "Smoke", new Color(0.22f, 0.21f, 0.2f, 0.6f));
        root.AddComponent<BlastLook>();
        var voice = root.AddComponent<AudioSource>();
        voice.clip = BlastSounds.Explosion;
        voice.playOnAwake = true;
        voice.spatialBlend = 1f;
        voice.minDistance = 4f;
        voice.maxDistance = 150f;
        World.Current.RegisterTemplate(root);
        return root;
    }

    static void Ball(GameObject root, string name, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(root.transform, false);
        go.transform.localScale = Vector3.Zero;
        MeshRenderer r = ContentAssets.Draw(go, ContentAssets.UnitSphere, color, isStatic: false);
        r.castShadows = false;
        // Each blast fades its own copy.
        r.sharedMaterial = new Material("blast-" + name, color) { unlit = true, transparent = true };
    }
}

/// <summary>
/// The look of a blast over its first seconds: a white flash, a fireball that swells and
/// fades from yellow to a dull red, and smoke that rises, spreads and thins out.
/// </summary>
public sealed class BlastLook : Behaviour
{
    public float FireballSize = 3.2f;
    public float SmokeSize = 4.5f;

    Transform? flash, fireball, smoke;
    Material? flashMat, fireMat, smokeMat;
    float age;

    protected override void Start()
    {
        flash = transform.Find("Flash");
        fireball = transform.Find("Fireball");
        smoke = transform.Find("Smoke");
        flashMat = Own(flash);
        fireMat = Own(fireball);
        smokeMat = Own(smoke);
        Pose();
    }

    static Material? Own(Transform? part) => part != null && part.GetComponent<MeshRenderer>() is { } r ? r.material : null;

    protected override void Update()
    {
        age += Time.deltaTime;
        Pose();
    }

    /// <summary>Places and tints the three parts for the blast's age.</summary>
    void Pose()
    {
        float flashLeft = 1f - age / 0.15f;
        Set(flash, flashMat, Mathf.Lerp(0.6f, 2.4f, Ease(age / 0.1f)), Vector3.zero, new Color(1f, 0.97f, 0.8f, MathF.Max(0f, flashLeft)));
        float grow = Ease(age / 0.3f);
        float fade = Math.Clamp((age - 0.15f) / 0.65f, 0f, 1f);
        var fire = new Color(1f, Mathf.Lerp(0.7f, 0.25f, fade), Mathf.Lerp(0.2f, 0.05f, fade), 0.95f * (1f - fade));
        Set(fireball, fireMat, Mathf.Lerp(0.3f, FireballSize, grow), new Vector3(0, 0.3f * grow, 0), fire);
        // The smoke rises out of the fireball as it dies down.
        float s = Math.Clamp((age - 0.45f) / 2.3f, 0f, 1f);
        float smokeAlpha = age < 0.45f ? 0f : 0.6f * MathF.Min(1f, (age - 0.45f) / 0.2f) * (1f - s);
        Set(smoke, smokeMat, Mathf.Lerp(1.8f, SmokeSize, Ease(s)), new Vector3(0, 0.8f + 2f * s, 0), new Color(0.22f, 0.21f, 0.2f, smokeAlpha));
    }

    static float Ease(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return 1f - (1f - x) * (1f - x);
    }

    static void Set(Transform? part, Material? mat, float size, Vector3 offset, Color color)
    {
        if (part == null) return;
        bool shown = color.a > 0.01f;
        part.localScale = shown ? Vector3.one * size : Vector3.zero;
        part.localPosition = offset;
        if (mat != null) mat.color = color;
    }
}
