namespace Lastdrop.Engine;

public enum LoadSceneMode
{
    /// <summary>Replaces every loaded scene but the persistent objects.</summary>
    Single,
    Additive,
}
