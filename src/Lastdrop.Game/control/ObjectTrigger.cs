namespace Lastdrop.Game;

/// <summary>
/// Base of simple interactive world objects (doors derive from it): shows its label when looked
/// at, remembers who used it, and calls <see cref="OnStay"/> each frame while that character
/// stays within <see cref="DistanceLimit"/>, <see cref="OnExit"/> once it walks away.
/// </summary>
public class ObjectTrigger : Behaviour
{
    /// <summary>The label shown when the object is looked at.</summary>
    public string ActiveText = "Interactive";
    public float DistanceLimit = 2f;
    /// <summary>Added to the character's position before measuring.</summary>
    public Vector3 Offset;
    /// <summary>The character that used the object last; none once it walked away.</summary>
    public CharacterSystem? characterTemp;

    protected override void Update()
    {
        if (characterTemp == null) return;
        float distance = Vector3.Distance(transform.position, characterTemp.transform.position + Offset);
        if (distance <= DistanceLimit) OnStay();
        else OnExit();
    }

    /// <summary>The user is still near.</summary>
    public virtual void OnStay() { }

    /// <summary>The user walked away.</summary>
    public virtual void OnExit() => characterTemp = null;

    /// <summary>The "Pickup" message: <paramref name="character"/> uses the object.</summary>
    public virtual void Pickup(CharacterSystem character) => characterTemp = character;

    /// <summary>The "GetInfo" message: the label shows at the object.</summary>
    public void GetInfo()
    {
        if (Varnix.Hud is { } hud) hud.ShowInfo(ActiveText, transform.position);
    }
}
