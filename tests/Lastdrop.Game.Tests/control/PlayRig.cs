using static Lastdrop.Game.Tests.GameSetup;

namespace Lastdrop.Game.Tests.Control;

/// <summary>Writes what the controller asked of the items, the vehicle and the world, in order.</summary>
public sealed class ControlLog : Behaviour, IFPSItemHolder, IFPSItem, IVehicleDriver
{
    public readonly List<string> calls = new();
    /// <summary>Hands hold this item (the component itself).</summary>
    public bool holding = true;
    public bool seated;

    public IFPSItem? FPSEquipment => holding ? this : null;
    public void Trigger() => calls.Add("Trigger");
    public void OnTriggerRelease() => calls.Add("Release");
    public void Trigger2() => calls.Add("Trigger2");
    public void OnTrigger2Release() => calls.Add("Release2");
    public void Reload() => calls.Add("Reload");
    public bool HasDrivingSeat => seated;
    public void Drive(Vector2 axis, bool jump) => calls.Add($"Drive {axis.X:0.##} {axis.Y:0.##} {jump}");
    public void OutVehicle() => calls.Add("OutVehicle");
}

/// <summary>Something to use: records the interaction in a character's log.</summary>
public sealed class UseTarget : Behaviour
{
    public ControlLog? log;
    void Pickup(CharacterSystem who) => log?.calls.Add("Pickup");
}

/// <summary>
/// A match as the local player sees it: the managers, a floor, and a copy of a real player
/// template (view rig, controller, motor) that is this peer's character, with the keyboard
/// reader beside the heads-up display. The pointer starts unlocked.
/// </summary>
public sealed class PlayRig
{
    public const int MyNetID = 7;
    public const float Dt = 0.02f;

    public required GameSetup Setup { get; init; }
    public required CharacterSystem Me { get; init; }
    public required FPSController Fps { get; init; }
    public required CharacterMotor Motor { get; init; }
    public required ControlLog Log { get; init; }

    /// <param name="items">With the small item database of <see cref="Items.ItemKit"/>.</param>
    public static PlayRig Make(GameTestWorld t, bool keyboard = true, bool items = false)
    {
        GameSetup s = Build(Without.Network | Without.Save | Without.Levels | Without.AI | (items ? Without.None : Without.Items));
        if (items) Items.ItemKit.Fill();
        s.Game!.IsPlaying = true;
        s.Game.PlayerNetID = MyNetID;
        GameInput.Ensure(t.World);
        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.center = new Vector3(0, -0.5f, 0);
        floor.size = new Vector3(200, 1, 200);
        CharacterTemplates.Build();
        GameObject template = t.World.FindTemplate("CharacterScout")!;
        GameObject me = EngineObject.Instantiate(template, Vector3.zero, Quaternion.identity);
        me.GetComponent<CharacterSystem>()!.NetID = MyNetID;
        // The log stands in for the inventory's hands and the driver's seat.
        EngineObject.DestroyImmediate(me.GetComponent<CharacterInventory>());
        EngineObject.DestroyImmediate(me.GetComponent<CharacterDriver>());
        ControlLog log = me.AddComponent<ControlLog>();
        if (keyboard) s.Hud!.gameObject.AddComponent<PlayerInputController>();
        t.Step(3);
        CharacterSystem c = me.GetComponent<CharacterSystem>()!;
        Assert.Same(c, s.Players!.PlayingCharacter);
        return new PlayRig { Setup = s, Me = c, Fps = me.GetComponent<FPSController>()!, Motor = me.GetComponent<CharacterMotor>()!, Log = log };
    }

    public static ScriptedInputSource Script => World.Current.Input.Script!;

    public float Yaw => Me.transform.eulerAngles.Y;
}
