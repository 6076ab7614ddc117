namespace Lastdrop.Game;

/// <summary>
/// What other players see of an item on a body: the slot kind it fits, whether it equips or goes
/// into the hand by itself, and the animation set it asks of the character.
/// </summary>
public class ItemEquipment : Behaviour
{
    public EquipType itemType;
    /// <summary>Equipping also takes it into the hand.</summary>
    public bool AutoToggle;
    /// <summary>Equipped as soon as it enters the inventory.</summary>
    public bool AutoEquip;
    /// <summary>Animation set sent with "OnEquipChanged".</summary>
    public int UsingType;
    /// <summary>Fraction of damage absorbed when worn in an armour slot.</summary>
    public float Armor;
    public int InventoryPlus;

    /// <summary>Replays a shot or blow this copy didn't fire itself (muzzle flash, tracer, sound).</summary>
    public virtual void Action(Vector3 direction, byte num, byte spread, byte seed) { }

    /// <summary>The owner plays <paramref name="sounds"/> when its hits land (an empty list keeps its own).</summary>
    protected CharacterSystem? HandOver(List<AudioClip> sounds)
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
