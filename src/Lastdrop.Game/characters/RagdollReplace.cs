namespace Lastdrop.Game;

/// <summary>Sits on a corpse; the spectator camera follows its root body. Freezing arrives with the body effects.</summary>
public sealed class RagdollReplace : Behaviour
{
    /// <summary>The body part whose motion tells that the corpse still moves.</summary>
    public GameObject? RootRagdoll;
}
