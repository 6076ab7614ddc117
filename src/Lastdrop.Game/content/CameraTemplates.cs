namespace Lastdrop.Game;

/// <summary>
/// The camera templates characters copy: the free orbit camera each local player gets for the
/// free view (parachuting). Character templates wire it into their <see cref="PlayerView.FreeCamera"/>.
/// </summary>
public static class CameraTemplates
{
    public const string FreeCameraName = "FreeCamera";

    /// <summary>Builds the templates in the current world (once) and returns the free camera's orbit.</summary>
    public static OrbitCamera Build()
    {
        World w = World.Current;
        GameObject template = w.FindTemplate(FreeCameraName) ?? BuildFreeCamera(w);
        return template.GetComponent<OrbitCamera>()
            ?? throw new InvalidOperationException($"Template '{FreeCameraName}' has no orbit camera.");
    }

    static GameObject BuildFreeCamera(World w)
    {
        GameObject root = GameObject.CreateTemplate(FreeCameraName);
        // Shown only in free view, when the rig with the other main camera is off.
        root.tag = "MainCamera";
        // Copies start hidden; the player view shows them in free view.
        root.SetActive(false);
        var cam = root.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.farClipPlane = 900f;
        root.AddComponent<AudioListener>();
        root.AddComponent<OrbitCamera>();
        w.RegisterTemplate(root);
        return root;
    }
}
