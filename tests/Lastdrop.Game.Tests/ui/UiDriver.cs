namespace Lastdrop.Game.Tests.Ui;

/// <summary>Clicks and types into a world's user interface the way a player would, through scripted input.</summary>
public static class UiDriver
{
    static ScriptedInputSource Script => World.Current.Input.Script!;

    /// <summary>Finds an active object by name under <paramref name="root"/> (depth first).</summary>
    public static GameObject Find(Transform root, string name)
        => root.FindDeep(name)?.gameObject ?? throw new InvalidOperationException($"No '{name}' under '{root.name}'.");

    /// <summary>A press and release at the centre of the element, a frame each.</summary>
    public static void Click(GameTestWorld t, GameObject element)
    {
        World.Current.UI.Layout();
        Rect r = RectTransform.Of(element).screenRect;
        Script.MoveMouse(r.center);
        t.Step();
        Script.PressMouse();
        t.Step();
        Script.ReleaseMouse();
        t.Step();
    }

    public static void Key(GameTestWorld t, KeyCode key)
    {
        Script.Tap(key);
        t.Step();
        t.Step();
    }

    public static void Type(GameTestWorld t, string text)
    {
        Script.Type(text);
        t.Step();
    }
}
