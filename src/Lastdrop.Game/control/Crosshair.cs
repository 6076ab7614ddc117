namespace Lastdrop.Game;

/// <summary>
/// The crosshair of what the character holds: the plain cross while not zooming, the scope while
/// zooming, and the hit marker for <see cref="HitDuration"/> after the holder's shot hit someone.
/// The heads-up display reads it for the local player's character each frame; an unset picture
/// hides that image.
/// </summary>
public sealed class Crosshair : Behaviour
{
    public FPSController? fpsController;
    public Texture2D? CrosshairImg;
    public Texture2D? CrosshairZoomImg;
    public Texture2D? CrosshairHit;
    /// <summary>Seconds the hit marker stays after a hit.</summary>
    public float HitDuration = 0.2f;
    /// <summary>Time of the last hit.</summary>
    public float timeTemp = float.NegativeInfinity;

    protected override void Start() => fpsController = transform.root.GetComponent<FPSController>();

    /// <summary>The holder's shot hit: the marker shows from now.</summary>
    public void Hit() => timeTemp = Time.time;

    bool Zooming => fpsController != null && fpsController.zooming;

    /// <summary>The picture the plain crosshair shows now, or null for none.</summary>
    public Texture2D? CrossShown => Zooming ? null : CrosshairImg;

    /// <summary>The picture the scope shows now, or null for none.</summary>
    public Texture2D? ScopeShown => Zooming ? CrosshairZoomImg : null;

    /// <summary>The picture the hit marker shows at <paramref name="now"/>, or null for none.</summary>
    public Texture2D? HitShown(float now) => now < timeTemp + HitDuration ? CrosshairHit : null;
}
