namespace Lastdrop.Game;

/// <summary>A surface that takes placed objects whose keys match, optionally snapping them onto itself.</summary>
public sealed class PlacingArea : Behaviour
{
    /// <summary>Objects placed here go exactly onto this object's position and rotation.</summary>
    public bool Snap;
    /// <summary>Keys accepted.</summary>
    public List<string> KeyPair = [""];

    protected override void Awake()
    {
        if (KeyPair.Count == 0) KeyPair.Add("");
    }

    /// <summary>Both empty, or some key of <paramref name="keys"/> is one of this area's.</summary>
    public bool KeyPairChecker(IReadOnlyList<string> keys)
    {
        if (keys.Count == 0) return KeyPair.Count == 0;
        foreach (string k in keys)
            if (KeyPair.Contains(k)) return true;
        return false;
    }
}
