namespace Lastdrop.Game;

/// <summary>
/// The aim-fire ray on the scene object "FieldOfView": while the view rests on something tagged
/// "Atirar" it holds the controller's fire trigger, so the gun fires on its own; anything else
/// releases it. A gun sets <see cref="rangetiro"/> from its reach when taken into the hand.
/// </summary>
public sealed class Raycast : Behaviour
{
    public const string FireTag = "Atirar";

    public Image? Barra;
    public Camera? Camera;
    public RaycastHit Hit;
    public RaycastHit HitPick;
    public float rangetiro = 100f;
    public float rangepick = 2.5f;
    public float Tempo;
    public float TempoTotal = 1.5f;
    public FPSController? fpsControle;

    protected override void Start()
    {
        if (Barra == null && GameObject.Find("Barra") is { } bar) Barra = bar.GetComponent<Image>();
    }

    protected override void Update()
    {
        if (Camera == null) return;
        Transform view = Camera.transform;
        if (!Physics.Raycast(view.position, view.forward, out Hit, rangetiro)) return;
        Debug.Log(Hit.collider.name);
        fpsControle?.Trigger1(Hit.collider.CompareTag(FireTag));
    }
}
