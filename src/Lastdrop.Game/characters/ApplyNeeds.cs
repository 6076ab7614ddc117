namespace Lastdrop.Game;

/// <summary>
/// A meal's, a drink's or medicine's effect, placed under the character that used it: fills its
/// food and water and heals it through its survival needs (so it works on every body that has
/// needs, players included), then goes.
/// </summary>
public sealed class ApplyNeeds : ItemEffect
{
    public byte FoodPlus;
    public byte WaterPlus;
    public byte HealthPlus;

    protected override void Start()
    {
        CharacterLiving? living = transform.root.GetComponent<CharacterLiving>();
        CharacterSystem? character = transform.root.GetComponent<CharacterSystem>();
        // Every copy of the character may hold the effect; only the one that speaks for it asks.
        if (living != null && character != null && character.CanCommand)
        {
            if (FoodPlus > 0) living.Eating(FoodPlus);
            if (WaterPlus > 0) living.Drinking(WaterPlus);
            if (HealthPlus > 0) living.Healing(HealthPlus);
        }
        Destroy(gameObject);
    }
}
