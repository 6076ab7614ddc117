using static Lastdrop.Game.Tests.GameSetup;

namespace Lastdrop.Game.Tests.Control;

/// <summary>Stands in for the motor: the first-person camera position of the current body state.</summary>
public sealed class FakeBodyState : Behaviour, IBodyStateCamera
{
    public Vector3[] offsets = [new(0, 1.5f, 0)];
    public int index;

    public bool TryGetFPSCamOffset(out Vector3 offset)
    {
        bool ok = index >= 0 && index < offsets.Length;
        offset = ok ? offsets[index] : default;
        return ok;
    }
}

/// <summary>Counts the "OnViewChanged" messages its object receives.</summary>
public sealed class ViewChangeCounter : Behaviour
{
    public int count;
    void OnViewChanged() => count++;
}

/// <summary>
/// A character as a template builder lays it out: the body, the rig with its camera, item
/// holder and ray pointer, and the free camera; copied from a template so the references go
/// through the same re-pointing as in a match.
/// </summary>
public sealed class ViewRig
{
    public const int MyNetID = 7;

    public required GameObject Root { get; init; }
    public required CharacterSystem Character { get; init; }
    public required PlayerView View { get; init; }
    public required FPSCamera Rig { get; init; }
    public required Camera Main { get; init; }
    public required Transform Item { get; init; }
    public required Transform Pointer { get; init; }
    public required GameObject Body { get; init; }
    public required FakeBodyState BodyState { get; init; }
    public required ViewChangeCounter Changes { get; init; }

    public static readonly Vector3 ItemRest = new(0.3f, -0.25f, 0.5f);

    /// <summary>The game manager alone, with the local player's net id.</summary>
    public static GameManager Managers()
    {
        var s = Build(Without.Network | Without.Characters | Without.Items | Without.Players | Without.Save | Without.Levels | Without.AI | Without.Hud);
        s.Game!.PlayerNetID = MyNetID;
        return s.Game;
    }

    /// <param name="netID">The local player's character with <see cref="MyNetID"/>, another peer's otherwise.</param>
    /// <param name="bodyCollider">Give the body a collider, as characters have.</param>
    public static ViewRig Make(int netID = MyNetID, bool bodyCollider = false, Action<GameObject>? configure = null)
    {
        GameObject template = GameObject.CreateTemplate("Soldier");
        // Ahead of the character, so the view asks the stand-in rather than the (motorless) character.
        template.AddComponent<FakeBodyState>();
        template.AddComponent<CharacterSystem>().NetID = netID;
        template.AddComponent<ViewChangeCounter>();

        var body = new GameObject("Body");
        body.transform.SetParent(template.transform, false);
        if (bodyCollider)
        {
            var box = body.AddComponent<BoxCollider>();
            box.center = new Vector3(0, 0.9f, 0);
            box.size = new Vector3(0.6f, 1.8f, 0.6f);
        }

        var rig = new GameObject("Rig");
        rig.transform.SetParent(template.transform, false);
        var camGo = new GameObject("Camera");
        camGo.transform.SetParent(rig.transform, false);
        var item = new GameObject("Item");
        item.transform.SetParent(camGo.transform, false);
        item.transform.localPosition = ItemRest;
        var pointer = new GameObject("Pointer");
        pointer.transform.SetParent(rig.transform, false);
        var fps = rig.AddComponent<FPSCamera>();
        fps.MainCamera = camGo.AddComponent<Camera>();
        fps.FPSItemView = item.transform;
        fps.RayPointer = pointer.transform;

        var view = template.AddComponent<PlayerView>();
        view.FreeCamera = CameraTemplates.Build();
        view.PlayerObjects = [body, null];
        configure?.Invoke(template);

        GameObject root = EngineObject.Instantiate(template, Vector3.zero, Quaternion.identity);
        FPSCamera rigCopy = root.GetComponentInChildren<FPSCamera>()!;
        return new ViewRig
        {
            Root = root,
            Character = root.GetComponent<CharacterSystem>()!,
            View = root.GetComponent<PlayerView>()!,
            Rig = rigCopy,
            Main = rigCopy.MainCamera!,
            Item = rigCopy.FPSItemView!,
            Pointer = rigCopy.RayPointer!,
            Body = root.transform.Find("Body")!.gameObject,
            BodyState = root.GetComponent<FakeBodyState>()!,
            Changes = root.GetComponent<ViewChangeCounter>()!,
        };
    }

    public static OrbitCamera[] FreeCameras() => EngineObject.FindObjectsOfType<OrbitCamera>(includeInactive: true);
}
