namespace Lastdrop.Game;

/// <summary>
/// Hides the touch controls (<see cref="Freak"/>, found by the name "Controles-Mobile") exactly
/// while all six watched objects are shown, so screens that cover the controls take them away.
/// </summary>
public sealed class EnableAndDisable : Behaviour
{
    public const string TouchControlsName = "Controles-Mobile";

    public GameObject? B1;
    public GameObject? B2;
    public GameObject? B3;
    public GameObject? B4;
    public GameObject? B5;
    public GameObject? B6;
    /// <summary>The touch-controls root.</summary>
    public GameObject? Freak;

    /// <summary>Whether the last frame had a watched object shown (the log line is written when that starts).</summary>
    bool anyWasActive;

    protected override void Update()
    {
        if (Freak == null) Freak = GameObject.Find(TouchControlsName);
        bool any = Active(B1) || Active(B2) || Active(B3) || Active(B4) || Active(B5) || Active(B6);
        // Once when it starts, not every frame it lasts: a menu left open would flood the log.
        if (any && !anyWasActive) Debug.Log("Agora vai");
        anyWasActive = any;
        bool anyInactive = !Active(B1) || !Active(B2) || !Active(B3) || !Active(B4) || !Active(B5) || !Active(B6);
        // Hidden for any shown object, shown again for any hidden one: the end state is "hidden
        // while all six are shown". Set once, so the controls are not switched off and on every
        // frame (that would let go of every finger on them).
        bool show = anyInactive;
        if (Freak != null && Freak.activeSelf != show) Freak.SetActive(show);
    }

    static bool Active(GameObject? go) => go != null && go.activeInHierarchy;
}
