namespace Lastdrop.Game;

/// <summary>
/// A full-screen fade picture, and a full-screen loading picture while a networked scene is still
/// loading on this client. Without <see cref="BG"/> it draws nothing at all.
/// </summary>
public sealed class FadeComponent : Behaviour
{
    public Texture2D? BG;
    public Texture2D? LoadingBG;
    /// <summary>Current opacity of the fade picture, 0..1.</summary>
    public float Alpha;
    public float alphaTarget;
    /// <summary>Blend speed: the fraction of the remaining distance covered per second.</summary>
    public float Delay = 0.5f;

    public void Fade(float start, float end, float delay)
    {
        Alpha = start;
        alphaTarget = end;
        Delay = delay;
    }

    public void Fade(float start, float end) => Fade(start, end, 1f);

    protected override void Start() => alphaTarget = Alpha;

    protected override void Update() => Alpha = Mathf.Lerp(Alpha, alphaTarget, Delay * Time.deltaTime);

    /// <summary>The loading picture is due: networking runs and this client has not finished loading the networked scene.</summary>
    public static bool NetworkSceneLoading(GameNetwork? net) => net != null && net.isNetworkActive && !net.clientLoadedScene;

    protected override void OnGUI()
    {
        if (BG == null) return;
        // The immediate-mode GUI draws in call order; this runs in the overlay pass, above the interface.
        float w = Screen.width, h = Screen.height;
        if (Alpha > 0.01f)
        {
            GUI.color = new Color(1f, 1f, 1f, Alpha);
            GUI.DrawTexture(new Rect(0, 0, w, h), BG);
            GUI.color = Color.white;
        }
        if (LoadingBG != null && NetworkSceneLoading(Varnix.gameNetwork))
            GUI.DrawTexture(new Rect(0, 0, w, h), LoadingBG);
    }
}
