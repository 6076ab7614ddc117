using System.Collections;

namespace Lastdrop.Game;

/// <summary>
/// A gun or melee weapon in hand. Every peer casts a shot's pellets from the database template's
/// statistics, never from values in the message, so these fields of the template are the shot.
/// Without a first-person animation a reload step is a timed routine (<see cref="ReloadTime"/>)
/// that dips the model, so reloading takes time a player sees.
/// </summary>
public class FPSWeaponEquipment : FPSItemEquipment
{
    /// <summary>Short reach: the aim-fire ray reaches 2.5 units instead of 100.</summary>
    public bool CurtaDistancia;
    [NonSerialized] public Raycast? MiraTiro;
    /// <summary>The dry-fire routine is running.</summary>
    public bool AudioBool;
    /// <summary>The ammunition item reloading spends.</summary>
    public ItemData? ItemUsed;
    public bool InfinityAmmo;
    /// <summary>Cartridges loaded per reload step.</summary>
    public int ClipSize = 30;
    /// <summary>Pellets per shot (0 counts as 1).</summary>
    public byte BulletNum = 1;
    /// <summary>Cartridges in the magazine.</summary>
    public int Ammo = 30;
    /// <summary>Magazine capacity.</summary>
    public int AmmoMax = 30;
    /// <summary>Ammunition items carried, refreshed every frame.</summary>
    public int AmmoHave;
    public float AnimationSpeed = 1f;
    public bool OnAnimationEvent;
    /// <summary>Weapon kind: the first-person and the character's attack animation.</summary>
    public int UsingType;
    /// <summary>Automatic fire while the trigger is held; false fires once per press.</summary>
    public bool HoldFire = true;
    /// <summary>Shortest time between two shots, in seconds.</summary>
    public float FireRate = 0.09f;
    /// <summary>Spread of the pellets, in thousandths of the aim direction's length.</summary>
    public byte Spread = 20;
    /// <summary>Damage per pellet before the hit box's multipliers.</summary>
    public byte Damage = 10;
    public float Force = 10f;
    /// <summary>Recoil handed to the controller on every shot (x yaw, y pitch, degrees).</summary>
    public Vector2 KickPower;
    /// <summary>View offset while aiming.</summary>
    public Vector3 AimPosition = new(-0.082f, 0.06f, 0f);
    /// <summary>How many objects one pellet may hit.</summary>
    public byte MaxPenetrate = 1;
    /// <summary>Pellet range.</summary>
    public float Distance = 100f;
    public AudioClip? SoundNoclip, SoundFire, SoundReload, SoundReloadComplete;
    /// <summary>Hit sounds handed to the character at start.</summary>
    public List<AudioClip> DamageSound = new();
    public GameObject? MuzzleFX;
    /// <summary>Where the flash shows; the equipment itself when unset.</summary>
    public Transform? MuzzlePoint;
    public GameObject? ProjectileFX;
    /// <summary>Aim origin and direction; the inventory's pointer.</summary>
    [NonSerialized] public Transform? Pointer;
    public float panicfire;
    public float PanicFireMult = 0.1f;
    /// <summary>Field of view while aiming.</summary>
    public float FOVZoom = 65f;
    /// <summary>Spread factor while scoped with <see cref="HideWhenZoom"/>.</summary>
    public float SpreadZoomMult = 1f;
    /// <summary>Hide the model while aiming (a scope).</summary>
    public bool HideWhenZoom;
    public float animationSpeedTemp = 1f;
    public bool reloading;
    public float spreadmult = 1f;
    /// <summary>Length of one reload step where no animation ends it.</summary>
    public float ReloadTime = 1.5f;
    /// <summary>How far ahead of the eye the shooter's own tracers cross the line of sight.</summary>
    public float TracerConverge = 40f;
    /// <summary>How far the model dips while reloading.</summary>
    public float ReloadDip = 0.06f;

    /// <summary>The last seed sent with a shot (what every peer casts the pellets from).</summary>
    public byte LastSeed { get; private set; }
    /// <summary>Shots this equipment has fired.</summary>
    public int ShotsFired { get; private set; }

    Coroutine? reloadStep;
    Vector3 restPosition;
    Quaternion restRotation = Quaternion.identity;
    float dip;
    bool modelShown = true;
    int infoAmmo = int.MinValue, infoHave = int.MinValue;

    protected override void Start()
    {
        FindOwner();
        GameObject? view = GameObject.Find("FieldOfView");
        MiraTiro = view != null ? view.GetComponent<Raycast>() : null;
        if (MiraTiro != null) MiraTiro.rangetiro = CurtaDistancia ? 2.5f : 100f;
        reloading = false;
        if (character != null)
        {
            // An empty list would silence the character's own hit sounds.
            if (DamageSound.Count > 0) character.DamageSound = new List<AudioClip>(DamageSound);
            character.PrimaryWeaponDistance = Distance;
            character.SendMessage("OnEquipChanged", UsingType);
        }
        Pointer = Inventory?.Pointer;
        if (fpsController != null && fpsController.zooming) fpsController.Zoom(fpsController.fovTemp, Vector3.Zero);
        // A fighter's weapon (made invisible as it was attached) shows no model of its own.
        Hide(IsVisible);
        modelShown = IsVisible;
        if (animator != null) animationSpeedTemp = animator.speed;
        restPosition = transform.localPosition;
        restRotation = transform.localRotation;
    }

    public void SetCollectorSlot(ItemCollector collector)
    {
        CollectorSlot = collector;
        if (collector != null && collector.NumTag != -1) Ammo = collector.NumTag;
    }

    public override void Trigger()
    {
        if (!HoldFire && OnFire1) return;
        if (character != null && Time.time > timeTemp + FireRate)
        {
            Shoot();
            timeTemp = Time.time;
        }
        OnFire1 = true;
    }

    public override void Trigger2()
    {
        if (fpsController != null) fpsController.Zoom(FOVZoom, AimPosition);
        OnFire2 = true;
    }

    public void Shoot()
    {
        if (!AudioBool) StartCoroutine(DryFire());
        if (animator != null) animator.speed = AnimationSpeed;
        if (Ammo <= 0 && !InfinityAmmo) return;
        if (!OnAnimationEvent) OnAction();
        if (character != null) character.AttackAnimation(UsingType);
        if (animator != null) animator.SetTrigger("shoot");
    }

    /// <summary>The click of an empty gun with nothing to load, at most every 0.1 s.</summary>
    IEnumerator DryFire()
    {
        AudioBool = true;
        if (Ammo <= 0 && AmmoHave <= 0) PlaySound(SoundNoclip);
        yield return new WaitForSeconds(0.1f);
        AudioBool = false;
    }

    /// <summary>The shot.</summary>
    public override void OnAction()
    {
        if (animator != null) animator.speed = animationSpeedTemp;
        if (Ammo < 1 && !InfinityAmmo) return;
        if (!InfinityAmmo) Ammo--;
        byte pellets = Math.Max(BulletNum, (byte)1);
        int s = (int)(Spread * spreadmult);
        byte seed = (byte)(int)Rand.Range(0f, 255f * spreadmult);
        Transform muzzle = MuzzlePoint != null ? MuzzlePoint : transform;
        Transform? pointer = Pointer;
        if (!IsVisible)
        {
            if (Ammo <= 0 && AmmoHave <= 0) PlaySound(SoundNoclip);
        }
        else
        {
            if (MuzzleFX != null) Destroy(Instantiate(MuzzleFX, muzzle.position, muzzle.rotation, muzzle), 2f);
            if (audioSource != null && audioSource.enabled) PlaySound(SoundFire);
            for (int i = 0; pointer != null && i < pellets; i++)
            {
                // The shooter's own tracers are looks only: the pellets are cast from the seed.
                Vector3 dir = pointer.forward + new Vector3(Rand.Range(-s, s), Rand.Range(-s, s), Rand.Range(-s, s)) * (0.001f * spreadmult);
                if (ProjectileFX != null && fpsController != null) Tracer(muzzle.position, pointer.position + dir * TracerConverge);
            }
        }
        if (fpsController != null) fpsController.Kick(KickPower);
        LastSeed = seed;
        ShotsFired++;
        if (character != null && pointer != null) character.DoDamageByItemIndex(pointer.position, pointer.forward, ItemIndex, seed);
    }

    public override void Reload() => BeginReload();

    /// <summary>Starts a reload step; false when there is nothing to load or nowhere to put it.</summary>
    bool BeginReload()
    {
        if (Ammo >= AmmoMax || (Ammo <= 0 && AmmoHave < 1)) return false;
        if (!reloading) PlaySound(SoundReload);
        if (ItemUsed != null && !InfinityAmmo)
        {
            CharacterInventory? inventory = Inventory;
            if (character != null && inventory != null && !inventory.CheckItem(ItemUsed, 1)) return false;
        }
        if (animator != null) animator.SetTrigger("reloading");
        reloading = true;
        if (!OnAnimationEvent && reloadStep == null) reloadStep = StartCoroutine(ReloadStep());
        return true;
    }

    /// <summary>
    /// A tracer from the muzzle toward where the pellet flies, met <see cref="TracerConverge"/>
    /// ahead of the eye: one that starts on the line of sight is seen end-on, as a dot.
    /// </summary>
    void Tracer(Vector3 from, Vector3 toward)
    {
        Vector3 d = toward - from;
        if (d.LengthSquared() < 1e-6f) return;
        Instantiate(ProjectileFX!, from, Quaternion.LookRotation(d));
    }

    /// <summary>Stands in for the reload animation: its end loads the step.</summary>
    IEnumerator ReloadStep()
    {
        yield return new WaitForSeconds(ReloadTime);
        reloadStep = null;
        ReloadComplete();
    }

    public override void ReloadComplete()
    {
        int n = Math.Min(ClipSize, AmmoMax - Ammo);
        CharacterInventory? inventory = Inventory;
        if (character != null && inventory != null && ItemUsed != null && !InfinityAmmo)
        {
            AmmoHave = inventory.GetItemNum(ItemUsed);
            if (AmmoHave < 1)
            {
                reloading = false;
                return;
            }
            n = Math.Min(n, AmmoHave);
            inventory.RemoveItem(ItemUsed, n);
            AmmoHave -= n;
        }
        Ammo += n;
        // Step by step until full; a step that finds nothing more to load ends the reload, so an
        // empty magazine can start a new one later.
        if (Ammo >= AmmoMax || !BeginReload()) reloading = false;
        PlaySound(SoundReloadComplete, 1f);
    }

    protected override void Update()
    {
        if (!reloading && Ammo < 1) Reload();
        bool shown = IsVisible;
        spreadmult = 1f;
        if (fpsController != null)
        {
            FPSCamera? rig = fpsController.PlayerView != null ? fpsController.PlayerView.FPSCamera : null;
            if (rig != null) rig.hideWhenScoping = HideWhenZoom;
            if (HideWhenZoom && fpsController.zooming)
            {
                shown = false;
                spreadmult = SpreadZoomMult;
            }
        }
        // Renderers are walked only when the scope changes what shows: this runs every frame.
        if (shown != modelShown)
        {
            Hide(shown);
            modelShown = shown;
        }
        if (!IsVisible) return;
        if (animator != null) animator.SetInteger("shoot_type", UsingType);
        CharacterInventory? inventory = Inventory;
        AmmoHave = inventory != null && ItemUsed != null ? inventory.GetItemNum(ItemUsed) : 0;
        if (CollectorSlot != null) CollectorSlot.NumTag = Ammo;
        if (InfinityAmmo) Info = "Infinity";
        else if (Ammo != infoAmmo || AmmoHave != infoHave || Info.Length == 0)
        {
            (infoAmmo, infoHave) = (Ammo, AmmoHave);
            Info = Ammo + "/" + AmmoHave;
        }
        ShowReload();
    }

    /// <summary>The model sinks, lifts its nose and rolls while a reload step runs, staying in view.</summary>
    void ShowReload()
    {
        float target = reloading ? 1f : 0f;
        dip = Mathf.MoveTowards(dip, target, Time.deltaTime * 6f);
        transform.localPosition = restPosition + new Vector3(0f, -ReloadDip * dip, 0f);
        transform.localRotation = restRotation * Quaternion.Euler(-12f * dip, 0f, -28f * dip);
    }
}
