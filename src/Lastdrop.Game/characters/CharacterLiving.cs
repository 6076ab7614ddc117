namespace Lastdrop.Game;

/// <summary>
/// Hunger and thirst of a living character, counted down on the server: food falls by one every
/// 15 s and water every 10 s, and every second an empty need costs health through the normal
/// damage rule (2 for water, 1 for food), credited to the character itself. Synchronised: 0x1
/// Hungry, 0x2 Water. A respawn ("Respawn" message) fills both.
/// </summary>
public sealed partial class CharacterLiving : NetworkBehaviour
{
    public const float StomachInterval = 1f;
    public const float HungerInterval = 15f;
    public const float ThirstInterval = 10f;
    public const byte ThirstDamage = 2;
    public const byte HungerDamage = 1;

    /// <summary>Food level; 0 = starving.</summary>
    [SyncField(0x1)] public byte Hungry = 100;
    public byte HungryMax = 100;
    /// <summary>Water level; 0 = dehydrated.</summary>
    [SyncField(0x2)] public byte Water = 100;
    public byte WaterMax = 100;
    /// <summary>The body it belongs to; found on start.</summary>
    public CharacterSystem? character;

    /// <summary>The server's copy counts; without a session every copy is its own server.</summary>
    bool OnServer => character != null ? character.HasServerAuthority
        : isServer || (netId == 0 && world.GetService<NetworkClient>() is not { active: true, isLocalClient: false });

    protected override void Start()
    {
        character = GetComponent<CharacterSystem>();
        InvokeRepeating(nameof(stomachUpdate), 1f, StomachInterval);
        InvokeRepeating(nameof(hungryUpdate), 1f, HungerInterval);
        InvokeRepeating(nameof(thirstilyUpdate), 1f, ThirstInterval);
    }

    protected override void Update()
    {
        if (Hungry > HungryMax) NetworkHungry = HungryMax;
        if (Water > WaterMax) NetworkWater = WaterMax;
    }

    /// <summary>Every second, on the server: an empty need hurts a living character.</summary>
    public void stomachUpdate()
    {
        if (character == null || !character.IsAlive || !OnServer) return;
        if (Water == 0) character.ApplyDamage(ThirstDamage, Vector3.up, character.NetID, 0);
        if (Hungry == 0) character.ApplyDamage(HungerDamage, Vector3.up, character.NetID, 0);
    }

    public void hungryUpdate()
    {
        if (OnServer && Hungry > 0) NetworkHungry = (byte)(Hungry - 1);
    }

    public void thirstilyUpdate()
    {
        if (OnServer && Water > 0) NetworkWater = (byte)(Water - 1);
    }

    public void Eating(byte num) => CmdEatUpdate(num);

    public void Drinking(byte num) => CmdDrinkUpdate(num);

    public void Healing(byte num) => CmdHealthUpdate(num);

    public void CmdEatUpdate(byte num)
    {
        if (netId != 0 && SendCommand(nameof(CmdEatUpdate), num)) return;
        NetworkHungry = (byte)Math.Min(Hungry + num, HungryMax);
    }

    public void CmdDrinkUpdate(byte num)
    {
        if (netId != 0 && SendCommand(nameof(CmdDrinkUpdate), num)) return;
        NetworkWater = (byte)Math.Min(Water + num, WaterMax);
    }

    /// <summary>Heals the character up to full; a dead one stays dead.</summary>
    public void CmdHealthUpdate(byte num)
    {
        if (netId != 0 && SendCommand(nameof(CmdHealthUpdate), num)) return;
        if (character == null || !character.IsAlive) return;
        character.NetworkHP = (byte)Math.Min(character.HP + num, character.HPmax);
    }

    /// <summary>The "Respawn" message: both needs full again.</summary>
    public void Respawn()
    {
        NetworkHungry = HungryMax;
        NetworkWater = WaterMax;
    }
}
