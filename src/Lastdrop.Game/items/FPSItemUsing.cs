namespace Lastdrop.Game;

/// <summary>
/// Food, drink or medicine in hand: using it spends one, places its effect
/// (<see cref="FPSItemSpending.Item"/>) on the character and takes the previous item back into the hand.
/// </summary>
public class FPSItemUsing : FPSItemSpending
{
    /// <summary>Used once as soon as it is taken into the hand.</summary>
    public bool AutoUse;
    public AudioClip? SoundUse;

    protected override void Start()
    {
        base.Start();
        if (!AutoUse) return;
        Debug.Log("Use item");
        Use();
    }

    public override void OnAction()
    {
        if (Item == null || character == null || !Spend()) return;
        Instantiate(Item, transform.position, transform.rotation, character.transform);
        PlaySound(SoundUse);
        Inventory?.EquipPreviousPrimary();
    }
}
