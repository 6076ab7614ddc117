namespace Lastdrop.Game;

/// <summary>
/// Hands a fighter its weapons and gear in timed stages, on the server: the first stage after
/// <see cref="TimeWait"/>/2 to <see cref="TimeWait"/> seconds, each next one after its stage's
/// <see cref="ItemSet.NextTime"/> plus 0 to 9 s. The first stage handed out lets the brain fight.
/// </summary>
public sealed class AIItemStarter : Behaviour
{
    [NonSerialized] public CharacterSystem? character;
    [NonSerialized] public AICharacterShooterNav? ai;
    public ItemSet[] ItemSets = [];
    public float TimeWait = 60f;
    public float timeTmp;
    /// <summary>Index of the next stage.</summary>
    public int CurrentSet;

    protected override void Awake()
    {
        character = GetComponent<CharacterSystem>();
        ai = GetComponent<AICharacterShooterNav>();
    }

    protected override void Start()
    {
        timeTmp = Time.time;
        TimeWait = Rand.Range(TimeWait / 2f, TimeWait);
    }

    protected override void Update()
    {
        if (CurrentSet >= ItemSets.Length || character == null || !character.HasServerAuthority) return;
        float now = Time.time;
        // The wait for the first weapons starts on the ground, not in the aircraft.
        if (ai != null && ai.Riding)
        {
            timeTmp = now;
            return;
        }
        if (now < timeTmp + TimeWait) return;
        if (getNewSet(ItemSets[CurrentSet]))
        {
            CurrentSet++;
            if (ai != null) ai.Fighting = true;
        }
        timeTmp = now;
    }

    /// <summary>Adds one stage's items (one at random, or all in order), takes a new weapon into the hand and shows the equipment everywhere.</summary>
    public bool getNewSet(ItemSet set)
    {
        if (character == null || set == null || character.GetComponent<CharacterInventory>() is not { } inventory) return false;
        TimeWait = set.NextTime + Rand.Range(0, 10);
        ItemCollector? weapon = null;
        if (set.RandomEquipOne)
        {
            if (set.Items.Length > 0) weapon = Give(inventory, set.Items[Rand.Range(0, set.Items.Length)]);
        }
        else
        {
            foreach (ItemData item in set.Items)
                weapon = Give(inventory, item) ?? weapon;
        }
        // A fighter fires what it holds: the newest weapon goes into the hand.
        if (weapon != null) inventory.ToggleUseEquipped(weapon);
        inventory.IsReady = true;
        inventory.CmdUpdateOtherInventory(inventory.GenStickerTextData(), inventory.UpdateCount);
        return true;
    }

    /// <summary>One unit of <paramref name="item"/>; the entry when it is something to fire.</summary>
    static ItemCollector? Give(CharacterInventory inventory, ItemData item)
    {
        if (item == null) return null;
        ItemCollector? entry = inventory.AddItemByItemData(item, 1, -1, -1);
        return entry?.Item?.FPSTemplate is FPSWeaponEquipment ? entry : null;
    }
}
