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
        foreach (TooltipInstance t in manager.AllToolTips)
            if (t is T found && t != null) return found;
        return null;
    }
}
