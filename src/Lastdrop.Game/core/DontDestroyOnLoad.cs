namespace Lastdrop.Game;

/// <summary>Keeps its object across scene loads, beside the managers (the heads-up display, for one).</summary>
public sealed class DontDestroyOnLoad : Behaviour
{
    protected override void Start() => EngineObject.DontDestroyOnLoad(gameObject);
}
