namespace Lastdrop.Engine;

/// <summary>
/// A view into the world. The window draws every enabled camera in ascending <see cref="depth"/>,
/// each into its normalised <see cref="rect"/> of the screen.
/// </summary>
public sealed class Camera : Behaviour, IRenderSceneMember
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 1000f;
    public float depth;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    /// <summary>Viewport in 0..1 of the screen, origin bottom-left.</summary>
    public Rect rect = new(0, 0, 1, 1);
    public int cullingMask = LayerMask.Everything;

    /// <summary>Place in the world's <see cref="RenderScene"/>; −1 while disabled.</summary>
    internal int sceneSlot = -1;
    int IRenderSceneMember.sceneSlot { get => sceneSlot; set => sceneSlot = value; }

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera (in creation order).</summary>
    public static Camera? main
    {
        get
        {
            IReadOnlyList<Camera> all = World.Current.RenderScene.cameras;
            Camera? tagged = null, first = null;
            for (int i = 0; i < all.Count; i++)
            {
                Camera c = all[i];
                int order = c.gameObject.creationIndex;
                if (first is null || order < first.gameObject.creationIndex) first = c;
                if (c.CompareTag("MainCamera") && (tagged is null || order < tagged.gameObject.creationIndex)) tagged = c;
            }
            return tagged ?? first;
        }
    }

    /// <summary>Every enabled camera, in creation order.</summary>
    public static Camera[] allCameras
    {
        get
        {
            Camera[] all = [.. World.Current.RenderScene.cameras];
            Array.Sort(all, static (a, b) => a.gameObject.creationIndex.CompareTo(b.gameObject.creationIndex));
            return all;
        }
    }

    /// <summary>The order the window draws cameras in: ascending <see cref="depth"/>, the older camera first at equal depth.</summary>
    public static readonly Comparison<Camera> DrawOrder = static (a, b) =>
    {
        int d = a.depth.CompareTo(b.depth);
        return d != 0 ? d : a.gameObject.creationIndex.CompareTo(b.gameObject.creationIndex);
    };

    public float aspect => Screen.height > 0 ? Screen.width * rect.width / (Screen.height * rect.height) : 1f;

    /// <summary>World to clip space (left-handed view, depth 0..1 near to far).</summary>
    public Matrix4x4 viewMatrix
    {
        get
        {
            Matrix4x4 world = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(world, out Matrix4x4 view);
            return view;
        }
    }

    public Matrix4x4 projectionMatrix
        => Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(fieldOfView * Mathf.Deg2Rad, aspect, nearClipPlane, farClipPlane);

    /// <summary>Screen pixel (origin bottom-left) and distance in front of the camera (z) for a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 p)
    {
        Vector4 clip = Vector4.Transform(new Vector4(p, 1f), viewMatrix * projectionMatrix);
        Vector3 local = transform.InverseTransformPoint(p);
        if (MathF.Abs(clip.W) < 1e-6f) return new Vector3(-1, -1, local.Z);
        float nx = clip.X / clip.W, ny = clip.Y / clip.W;
        float px = (rect.x + (nx * 0.5f + 0.5f) * rect.width) * Screen.width;
        float py = (rect.y + (ny * 0.5f + 0.5f) * rect.height) * Screen.height;
        return new Vector3(px, py, local.Z);
    }

    /// <summary>The world direction through a screen pixel (origin bottom-left), from the camera's position.</summary>
    public Vector3 ScreenPointToDirection(Vector3 screen)
    {
        float nx = ((screen.X / Math.Max(1, Screen.width)) - rect.x) / rect.width * 2f - 1f;
        float ny = ((screen.Y / Math.Max(1, Screen.height)) - rect.y) / rect.height * 2f - 1f;
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        var local = new Vector3(nx * t * aspect, ny * t, 1f);
        return Vector3.Normalize(transform.TransformDirection(local));
    }

    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        float t = MathF.Tan(fieldOfView * Mathf.Deg2Rad * 0.5f);
        var local = new Vector3((v.X * 2f - 1f) * t * aspect * v.Z, (v.Y * 2f - 1f) * t * v.Z, v.Z);
        return transform.TransformPoint(local);
    }
}
