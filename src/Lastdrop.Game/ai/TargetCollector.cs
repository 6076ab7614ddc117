namespace Lastdrop.Game;

/// <summary>The scene objects that carried one tag at the last scan.</summary>
public sealed class TargetCollector
{
    /// <summary>Null when cleared; entries may since have been destroyed.</summary>
    public GameObject[]? Targets;
    /// <summary>Somebody looked this collector up since the last refresh.</summary>
    public bool IsActive;

    public TargetCollector(string tag) => SetTarget(tag);

    public void SetTarget(string tag) => Targets = GameObject.FindGameObjectsWithTag(tag);

    public void Clear() => Targets = null;
}
