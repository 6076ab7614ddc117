namespace Lastdrop.Game;

/// <summary>Finds the floating item panels of the scene.</summary>
public sealed class TooltipsManager : Behaviour
{
    public TooltipInstance[] AllToolTips = [];

    protected override void Awake()
    {
        if (AllToolTips.Length == 0) AllToolTips = FindObjectsOfType<TooltipInstance>(true);
    }

    public static T? Find<T>() where T : TooltipInstance
    {
        TooltipsManager? manager = FindObjectOfType<TooltipsManager>();
        if (manager == null) return null;
        if (Among<T>(manager.AllToolTips) is { } found) return found;
        // A manager made before its panels (the display builds it first) looks again once they are there.
        manager.AllToolTips = FindObjectsOfType<TooltipInstance>(true);
        return Among<T>(manager.AllToolTips);
    }

    static T? Among<T>(TooltipInstance[] all) where T : TooltipInstance
    {
        foreach (TooltipInstance t in all)
            if (t is T found && t != null) return found;
        return null;
    }
}
