namespace Lastdrop.Game;

/// <summary>
/// One attachment point of a body (an empty child of a bone, or the first-person view holder):
/// the kind of equipment that fits, and the model of the entry shown there as its only child.
/// </summary>
public class ItemSticker : Behaviour
{
    /// <summary>Position in the owner's slot list.</summary>
    public int Index;
    public EquipType equipType;
    [NonSerialized] public ItemCollector? itemCollector;
    /// <summary>Names a particular slot where a body has two of one kind.</summary>
    public string Tag = "";
    /// <summary>Degrees added to the slot's orientation when a model is attached.</summary>
    public Vector3 RotationOffset;
    /// <summary>Database index of the item shown here, −1 = empty.</summary>
    public int ItemIndex = -1;
    public bool IsVisible = true;

    /// <summary>The third-person equipment of the attached model, or null.</summary>
    public ItemEquipment? GetEquipped()
        => transform.childCount > 0 ? transform.GetChild(0).GetComponent<ItemEquipment>() : null;

    public bool IsEmpty() => transform.childCount == 0;

    /// <summary>Shows or hides every attached model.</summary>
    public void Visible(bool visible)
    {
        IsVisible = visible;
        for (int i = 0; i < transform.childCount; i++)
            foreach (Renderer r in transform.GetChild(i).GetComponentsInChildren<Renderer>(includeInactive: true))
                r.enabled = visible;
    }
}
