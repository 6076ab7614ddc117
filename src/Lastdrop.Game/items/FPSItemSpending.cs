namespace Lastdrop.Game;

/// <summary>
/// What throwing, using and placing share: one action per press (unless <see cref="HoldFire"/>),
/// at most one per <see cref="FireRate"/>, each spending one <see cref="ItemUsed"/> and refused
/// silently when the owner carries none.
/// </summary>
public abstract class FPSItemSpending : FPSItemEquipment
{
    public bool HoldFire;
    /// <summary>What the action makes: the thrown object, the effect, the placed object.</summary>
    public GameObject? Item;
    public float FireRate = 0.1f;
    public int UsingType;
    /// <summary>The item each action spends (usually this one).</summary>
    public ItemData? ItemUsed;
    public bool InfinityAmmo;
    /// <summary>An animation event calls <see cref="FPSItemEquipment.OnAction"/>.</summary>
    public bool OnAnimationEvent;

    public override void Trigger() => Press(ref OnFire1, 0);

    public override void Trigger2() => Press(ref OnFire2, 1);

    /// <summary>The gun trigger's rule; <paramref name="kind"/> says which trigger it was.</summary>
    void Press(ref bool held, int kind)
    {
        if (!HoldFire && held) return;
        if (character != null && Time.time > timeTemp + FireRate)
        {
            Pressed(kind);
            Use();
            timeTemp = Time.time;
        }
        held = true;
    }

    /// <summary>Which trigger starts the next action.</summary>
    protected virtual void Pressed(int kind) { }

    public void Use()
    {
        if (!HasItemToSpend()) return;
        if (!OnAnimationEvent) OnAction();
        if (animator != null)
        {
            animator.SetInteger("shoot_type", UsingType);
            animator.SetTrigger("shoot");
        }
        if (character != null) character.AttackAnimation(UsingType);
    }

    protected bool HasItemToSpend()
    {
        if (ItemUsed == null || InfinityAmmo) return true;
        CharacterInventory? inventory = Inventory;
        return inventory != null && inventory.CheckItem(ItemUsed, 1);
    }

    /// <summary>Takes one <see cref="ItemUsed"/>; the last one gone leaves the hands empty.</summary>
    protected bool Spend()
    {
        if (ItemUsed == null || InfinityAmmo) return true;
        CharacterInventory? inventory = Inventory;
        if (inventory == null || !inventory.RemoveItem(ItemUsed, 1)) return false;
        inventory.IsPrimaryCollectorStillExist();
        return true;
    }
}
