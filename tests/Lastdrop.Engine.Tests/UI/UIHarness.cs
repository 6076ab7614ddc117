namespace Lastdrop.Engine.Tests.UI;

/// <summary>
/// A headless world with one 1280×720 canvas, driven by scripted pointer and keys. Positions are
/// screen pixels with the origin at the bottom left, as the pointer reports them.
/// </summary>
public sealed class UIHarness : IDisposable
{
    public TestWorld T { get; } = new();
    public World World => T.World;
    public ScriptedInputSource Script => World.Input.Script!;
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.rectTransform;
    public List<string> Log { get; } = new();

    public UIHarness()
    {
        Canvas = new GameObject("Canvas").AddComponent<Canvas>();
        World.Log.LineWritten += (level, line) =>
        {
            if (level != LogLevel.Info) Log.Add(line);
        };
        T.Step();
    }

    /// <summary>A child element: its lower-left corner at (x, y) of the parent's lower-left, w × h.</summary>
    public static RectTransform Box(RectTransform parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        RectTransform rt = RectTransform.Of(go);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = new Vector2(x, y);
        rt.sizeDelta = new Vector2(w, h);
        return rt;
    }

    public RectTransform Box(string name, float x, float y, float w, float h) => Box(Root, name, x, y, w, h);

    public static T With<T>(RectTransform rt) where T : Component, new() => rt.gameObject.AddComponent<T>();

    public void Step(int frames = 1) => T.Step(frames);

    public void MoveTo(float x, float y)
    {
        Script.MoveMouse(x, y);
        Step();
    }

    public void Down(float x, float y)
    {
        Script.MoveMouse(x, y);
        Script.PressMouse();
        Step();
    }

    public void Up()
    {
        Script.ReleaseMouse();
        Step();
    }

    public void Click(float x, float y)
    {
        Down(x, y);
        Up();
    }

    public void Key(KeyCode key, params KeyCode[] held)
    {
        foreach (KeyCode h in held) Script.Press(h);
        Script.Tap(key);
        Step();
        foreach (KeyCode h in held) Script.Release(h);
        // A frame with the key up, so the next tap is a new press.
        Step();
    }

    public void Type(string text)
    {
        Script.Type(text);
        Step();
    }

    public void Dispose() => T.Dispose();
}
