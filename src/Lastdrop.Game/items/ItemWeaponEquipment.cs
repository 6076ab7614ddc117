namespace Lastdrop.Game;

/// <summary>
/// What the two kinds that replay a broadcast action share: the owner, the sound of the action,
/// and the hit sounds handed to the owner when the item is put on.
/// </summary>
public abstract class ItemActionEquipment : ItemEquipment
{
    [NonSerialized] public CharacterSystem? character;
    [NonSerialized] public AudioSource? audioSource;
    public AudioClip? SoundFire;
    public List<AudioClip> DamageSound = new();

    protected override void Start()
    {
        character = HandOver(DamageSound);
        audioSource ??= GetComponent<AudioSource>();
    }

    /// <summary>The owner plays <paramref name="sounds"/> when its hits land (an empty list keeps its own).</summary>
    CharacterSystem? HandOver(List<AudioClip> sounds)
    {
        CharacterSystem? owner = transform.root.GetComponent<CharacterSystem>();
        if (owner != null && sounds.Count > 0) owner.DamageSound = new List<AudioClip>(sounds);
        return owner;
    }

    /// <summary>Plays the action's sound, when there is one and the source is on.</summary>
    protected static void PlaySound(AudioSource? source, AudioClip? clip)
    {
        if (source != null && source.isActiveAndEnabled && clip != null) source.PlayOneShot(clip);
    }
}

/// <summary>
/// A gun as others see it in a character's hand: a broadcast shot shows its muzzle flash, its
/// tracer (single-pellet guns only, drawn from the shot's own seed) and plays its sound.
/// </summary>
public class ItemWeaponEquipment : ItemActionEquipment
{
    public GameObject? MuzzleFX;
    public GameObject? ProjectileFX;
    /// <summary>The end of the barrel, where the flash and the tracer start; the model's origin when unset.</summary>
    public Transform? MuzzlePoint;

    public override void Action(Vector3 direction, byte num, byte spread, byte seed)
    {
        PlaySound(audioSource, SoundFire);
        Transform muzzle = MuzzlePoint != null ? MuzzlePoint : transform;
        if (MuzzleFX != null) Destroy(Instantiate(MuzzleFX, muzzle.position, muzzle.rotation, muzzle), 2f);
        if (ProjectileFX == null || num > 1) return;
        // The generator the shot's own rays drew from, so the tracer flies where the pellet went.
        var random = new PelletRandom(seed);
        for (int i = 0; i < num; i++)
        {
            Vector3 dir = direction + new Vector3(random.Range(-spread, spread), random.Range(-spread, spread), random.Range(-spread, spread)) * 0.001f;
            Instantiate(ProjectileFX, muzzle.position, Quaternion.LookRotation(dir));
        }
    }
}

/// <summary>Something in the hand that a broadcast action switches on or off (a torch).</summary>
public class ItemToggleEquipment : ItemActionEquipment
{
    public GameObject? ItemToggle;
    /// <summary>The state the action switches <see cref="ItemToggle"/> to.</summary>
    public bool IsActive;

    public override void Action(Vector3 direction, byte num, byte spread, byte seed)
    {
        PlaySound(audioSource, SoundFire);
        if (ItemToggle != null) ItemToggle.SetActive(IsActive);
    }
}

/// <summary>Marks an effect hung on a body slot.</summary>
public class StickerEffect : Behaviour { }

/// <summary>Marks a weapon's effect (a muzzle flash).</summary>
public class WeaponEffect : StickerEffect { }
