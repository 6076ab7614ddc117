namespace Lastdrop.Game;

/// <summary>
/// Base of every first-person equipment: what the local player (or a computer-controlled
/// shooter) holds when an item is in hand. The database writes the item's id and index into
/// the template's copy of it. The controller pulls its triggers through <see cref="IFPSItem"/>.
/// </summary>
public class FPSItemEquipment : Behaviour, IFPSItem
{
    public string ItemID = "";
    public int ItemIndex;
    /// <summary>Status text for the heads-up display (a gun writes its ammunition here).</summary>
    public string Info = "";
    /// <summary>The inventory entry this instance stands for.</summary>
    [NonSerialized] public ItemCollector? CollectorSlot;
    public bool OnFire1;
    public bool OnFire2;
    /// <summary>Belongs to a player's view; computer-controlled shooters clear it.</summary>
    public bool IsVisible = true;

    /// <summary>The holder; found on start.</summary>
    [NonSerialized] public CharacterSystem? character;
    /// <summary>The local player's controller; absent for computer-controlled shooters.</summary>
    [NonSerialized] public FPSController? fpsController;
    /// <summary>Time of the last action.</summary>
    public float timeTemp;
    [NonSerialized] public AudioSource? audioSource;
    [NonSerialized] public Animator? animator;

    protected override void Start() => FindOwner();

    /// <summary>The owner and its controller on the root, or anywhere under it; the sound and animation on this object.</summary>
    protected void FindOwner()
    {
        Transform root = transform.root;
        character = root.GetComponent<CharacterSystem>() ?? root.GetComponentInChildren<CharacterSystem>();
        fpsController = root.GetComponent<FPSController>() ?? root.GetComponentInChildren<FPSController>();
        audioSource ??= GetComponent<AudioSource>();
        animator ??= GetComponent<Animator>();
        timeTemp = Time.time;
    }

    public virtual void Trigger() => OnFire1 = true;

    public virtual void Trigger2() => OnFire2 = true;

    public virtual void OnTriggerRelease() => OnFire1 = false;

    public virtual void OnTrigger2Release() => OnFire2 = false;

    public virtual void Reload() { }

    public virtual void ReloadComplete() { }

    public virtual void OnAction() { }

    /// <summary>Shows or hides every renderer under the equipment.</summary>
    public void Hide(bool visible)
    {
        foreach (Renderer r in GetComponentsInChildren<Renderer>(includeInactive: true)) r.enabled = visible;
    }

    public void SetItemID(string id) => ItemID = id ?? "";

    /// <summary>The owner's inventory, when it keeps one.</summary>
    protected CharacterInventory? Inventory
        => inventory != null ? inventory : inventory = character != null ? character.GetComponent<CharacterInventory>() : null;

    CharacterInventory? inventory;

    /// <summary>Where the view aims from: the inventory's pointer, else this object.</summary>
    protected Transform AimPointer => Inventory?.Pointer ?? transform;

    /// <summary>Plays a clip from this equipment, falling off with distance; nothing without a clip.</summary>
    protected void PlaySound(AudioClip? clip, float volume = 1f)
    {
        if (clip == null) return;
        if (audioSource != null && audioSource.isActiveAndEnabled) audioSource.PlayOneShot(clip, volume);
        // An equipment that goes with its action (a used-up consumable) plays where it stood.
        else AudioSource.PlayClipAtPoint(clip, transform.position, volume);
    }
}
