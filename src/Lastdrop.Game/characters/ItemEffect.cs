namespace Lastdrop.Game;

/// <summary>
/// What a used item places under (or beside) its user: it works in its Start and goes. One switched
/// off before that goes too: its user died that frame and the hidden body would wake it again on
/// the next life, which would get a meal, a cure or a can the dead one used.
/// </summary>
public abstract class ItemEffect : Behaviour
{
    protected override void OnDisable() => Destroy(gameObject);
}
