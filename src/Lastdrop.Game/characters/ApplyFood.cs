namespace Lastdrop.Game;

/// <summary>A consumable's effect, placed under the character that used it: heals and adds medicine to a person, then goes.</summary>
public sealed class ApplyFood : ItemEffect
{
    public byte DrinkPlus = 10;
    public byte HealthPlus = 10;

    protected override void Start()
    {
        HumanCharacter? human = transform.root.GetComponent<HumanCharacter>();
        // Every copy of the character may hold the effect; only the one that speaks for it asks.
        if (human != null && human.CanCommand)
        {
            human.UseHeal(HealthPlus);
            human.UsePill(DrinkPlus);
        }
        Destroy(gameObject);
    }
}
