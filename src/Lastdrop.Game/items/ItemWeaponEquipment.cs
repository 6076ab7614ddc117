namespace Lastdrop.Game;

/// <summary>
/// A gun as others see it in a character's hand: a broadcast shot shows its muzzle flash, its
/// tracer (single-pellet guns only, drawn from the shot's own seed) and plays its sound.
/// </summary>
public class ItemWeaponEquipment : ItemEquipment
{
    [NonSerialized] public CharacterSystem? character;
    public GameObject? MuzzleFX;
    public GameObject? ProjectileFX;
    [NonSerialized] public AudioSource? audioSource;
    public AudioClip? SoundFire;
    public List<AudioClip> DamageSound = new();

    protected override void Start()
    {
        character = HandOver(DamageSound);
        audioSource ??= GetComponent<AudioSource>();
    }

    public override void Action(Vector3 direction, byte num, byte spread, byte seed)
    {
        PlaySound(audioSource, SoundFire);
        if (MuzzleFX != null) Destroy(Instantiate(MuzzleFX, transform.position, transform.rotation, transform), 2f);
        if (ProjectileFX == null || num > 1) return;
        var random = new GameRandom(seed);
        for (int i = 0; i < num; i++)
        {
            Vector3 dir = direction + new Vector3(random.Range(-spread, spread), random.Range(-spread, spread), random.Range(-spread, spread)) * 0.001f;
            Instantiate(ProjectileFX, transform.position, Quaternion.LookRotation(dir));
        }
    }
}

/// <summary>Something in the hand that a broadcast action switches on or off (a torch).</summary>
public class ItemToggleEquipment : ItemEquipment
{
    [NonSerialized] public CharacterSystem? character;
    public GameObject? ItemToggle;
    /// <summary>The state the action switches <see cref="ItemToggle"/> to.</summary>
    public bool IsActive;
    [NonSerialized] public AudioSource? audioSource;
    public AudioClip? SoundFire;
    public List<AudioClip> DamageSound = new();

    protected override void Start()
    {
        character = HandOver(DamageSound);
        audioSource ??= GetComponent<AudioSource>();
    }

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
