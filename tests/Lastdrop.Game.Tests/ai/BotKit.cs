using Lastdrop.Game.Tests.Characters;

namespace Lastdrop.Game.Tests.AI;

/// <summary>
/// The fighters' tests' worlds: the game's managers with the real item table built before the
/// character templates (as the menu scene does, so the fighter's stages hold real guns), a floor,
/// and quick hands on a fighter's brain, its stages and its gun.
/// </summary>
static class BotKit
{
    public const float Frame = 0.02f;

    /// <summary>A world off the network: managers, battle on, items, templates and a floor of <paramref name="floor"/> metres.</summary>
    public static GameSetup Offline(float floor = 100f)
    {
        GameSetup s = GameSetup.Build(GameSetup.Without.Network | GameSetup.Without.Hud);
        s.Game!.IsBattleStart = true;
        ItemTable.Register(Varnix.itemManager!);
        s.Characters!.CharacterPresets = CharacterTemplates.Build();
        Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(floor, 1, floor));
        return s;
    }

    /// <summary>A host and clients whose every world has the item table under its templates.</summary>
    public static CharacterMatch Match(int clients = 1, bool udp = false, bool gameNetwork = false, Action? content = null)
        => new(clients, udp, gameNetwork, content, beforeTemplates: () => ItemTable.Register(Varnix.itemManager!));

    public static GameObject Box(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.transform.position = centre;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    public static T Make<T>(string template, Vector3 at) where T : CharacterSystem
        => EngineObject.Instantiate(World.Current.FindTemplate(template)!, at, Quaternion.Identity).GetComponent<T>()!;

    /// <summary>A fighter off the network that decides every <paramref name="decision"/> s and gets no stages of its own.</summary>
    public static AICharacterShooterNav Bot(Vector3 at, float decision = 0.1f)
    {
        HumanCharacter body = Make<HumanCharacter>(CharacterTemplates.FighterTemplate, at);
        Quiet(body.gameObject, decision);
        return body.GetComponent<AICharacterShooterNav>()!;
    }

    /// <summary>Fast decisions, no stages (the test hands out the weapons).</summary>
    public static void Quiet(GameObject fighter, float decision = 0.1f)
    {
        fighter.GetComponent<AIItemStarter>()!.ItemSets = [];
        // A hair over the step so a decision falls every decision / frame frames exactly.
        fighter.GetComponent<AICharacterShooterNav>()!.AIUpdateRate = 1f / (decision - Frame / 2);
    }

    /// <summary>Puts one real gun of the item table into the fighter's hand, as a stage does; returns the gun it holds.</summary>
    public static FPSWeaponEquipment Arm(AICharacterShooterNav bot, int kind)
    {
        AIItemStarter starter = bot.GetComponent<AIItemStarter>()!;
        Assert.True(starter.getNewSet(new ItemSet { Items = [ItemTable.Template(kind)!], RandomEquipOne = false }));
        return Held(bot)!;
    }

    public static FPSWeaponEquipment? Held(Component fighter)
        => fighter.GetComponent<CharacterInventory>()!.FPSEquipment as FPSWeaponEquipment;

    /// <summary>A fighter that neither decides nor walks: something for the others to find (fighters carry the players' tag).</summary>
    public static HumanCharacter Dummy(Vector3 at)
    {
        HumanCharacter body = Make<HumanCharacter>(CharacterTemplates.FighterTemplate, at);
        body.GetComponent<AIItemStarter>()!.ItemSets = [];
        AICharacterShooterNav brain = body.GetComponent<AICharacterShooterNav>()!;
        brain.AIUpdateRate = 1e-6f;
        brain.Fighting = false;
        return body;
    }
}
