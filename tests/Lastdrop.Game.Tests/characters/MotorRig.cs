namespace Lastdrop.Game.Tests.Characters;

/// <summary>A headless world at the physics rate with a floor, boxes, and characters that carry a controller and a motor.</summary>
sealed class MotorRig : IDisposable
{
    public const float Dt = 0.02f;
    readonly GameTestWorld t = new(Dt);

    public World World => t.World;
    public IReadOnlyList<string> Problems => t.Problems;

    /// <summary>A wide floor whose top is at y = 0.</summary>
    public GameObject Floor(int layer = 0)
    {
        GameObject f = Box(new Vector3(0, -0.5f, 0), new Vector3(80, 1, 80), "Floor");
        f.layer = layer;
        return f;
    }

    public static GameObject Box(Vector3 centre, Vector3 size, string name = "Box", Quaternion? rotation = null)
    {
        var go = new GameObject(name);
        go.transform.position = centre;
        go.transform.rotation = rotation ?? Quaternion.Identity;
        go.AddComponent<BoxCollider>().size = size;
        return go;
    }

    /// <summary>A character with its feet at <paramref name="feet"/>, facing <paramref name="yaw"/>; extra components go on before it wakes.</summary>
    public static CharacterMotor Character(Vector3 feet, float yaw = 0f, Action<GameObject>? before = null)
    {
        var go = new GameObject("Character");
        go.SetActive(false);
        go.transform.position = feet;
        go.transform.rotation = Quaternion.Euler(0, yaw, 0);
        var cc = go.AddComponent<CharacterController>();
        cc.center = new Vector3(0, 0.9f, 0);
        cc.height = 1.8f;
        cc.radius = 0.3f;
        cc.stepOffset = 0.3f;
        cc.slopeLimit = 45f;
        var motor = go.AddComponent<CharacterMotor>();
        go.AddComponent<MotorEvents>();
        before?.Invoke(go);
        go.SetActive(true);
        return motor;
    }

    public void Run(float seconds, Action? eachStep = null)
    {
        int frames = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < frames; i++)
        {
            t.Step();
            eachStep?.Invoke();
        }
    }

    public void Dispose() => t.Dispose();
}

/// <summary>Hears the motor's events.</summary>
sealed class MotorEvents : Behaviour
{
    public readonly List<string> heard = new();
    void OnJump() => heard.Add("OnJump");
    void OnLand() => heard.Add("OnLand");
    void OnFall() => heard.Add("OnFall");
    void OnExternalVelocity() => heard.Add("OnExternalVelocity");
}

/// <summary>Stands in for the player controller's forward input on a ladder.</summary>
sealed class TestClimber : Behaviour, ILadderClimber
{
    public float forward;
    public float climbInput => forward;
}
