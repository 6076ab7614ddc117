using BenchmarkDotNet.Attributes;
using Lastdrop.Game;

namespace Lastdrop.Bench;

/// <summary>
/// The whole user-interface pass of one frame for the in-match screen (displays, crosshair and
/// an open scoreboard, 200 elements in all): pointer routing, layout and draw-list building, no
/// GPU. The baseline visits the same 200 rectangle objects in a plain loop, in drawing order:
/// places each in its parent, hit-tests the pointer and writes one draw command. Target: at most 5× the baseline. Both read
/// the same input frame (polled once), so input polling is measured by neither.
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class UIPassBench
{
    public const int Elements = 200;

    World world = null!;
    UISystem ui = null!;
    ScriptedInputSource script = null!;

    // The baseline's view of the tree: the rectangles in drawing order and each one's parent index.
    RectTransform[] elements = null!;
    int[] parent = null!;
    Rect[] rects = null!;
    readonly List<UIDrawCommand> plainList = new(Elements);

    [GlobalSetup]
    public void Setup()
    {
        world = new World("bench");
        world.Time.fixedFrameTime = 1f / 60f;
        world.Time.fixedDeltaTime = 1000f;
        using (world.Enter())
        {
            PlayerHUDCanvas hud = HudCanvas.Build();
            hud.OpenPanelByName("Scoreboard");
            RectTransform rows = hud.transform.FindDeep("Rows")!.gameObject.GetComponent<RectTransform>()!;
            var list = rows.gameObject.AddComponent<VerticalLayoutGroup>();
            list.spacing = 2f;
            ui = world.UI;
            ui.Layout();
            int i = 0;
            while (ui.elementCount < Elements)
            {
                RectTransform row = UiKit.Row(rows, $"Row{i}", 24);
                if (ui.elementCount + 1 < Elements) UiKit.Fill(row, Palette.UiButton, 4f);
                ui.Layout();
                if (ui.elementCount + 1 < Elements) UiKit.Label(row, "Name", $"Player {i}", 16, Palette.UiText);
                ui.Layout();
                if (ui.elementCount + 1 < Elements) UiKit.Label(row, "Kills", (i * 3 % 17).ToString(System.Globalization.CultureInfo.InvariantCulture), 16, Palette.UiText, TextAnchor.MiddleRight);
                ui.Layout();
                i++;
            }
            script = world.Input.Script!;
            script.MoveMouse(PointerAt);
        }
        world.Step(0);
        CopyTree();
        if (ui.elementCount != Elements) throw new InvalidOperationException($"{ui.elementCount} elements, not {Elements}.");
    }

    void CopyTree()
    {
        ReadOnlySpan<UISystem.Node> nodes = ui.Nodes;
        int n = nodes.Length;
        parent = new int[n];
        elements = new RectTransform[n];
        rects = new Rect[n];
        var index = new Dictionary<RectTransform, int>();
        for (int i = 0; i < n; i++)
        {
            RectTransform rt = nodes[i].rt;
            index[rt] = i;
            parent[i] = rt.parentRect is { } p && index.TryGetValue(p, out int pi) ? pi : -1;
            elements[i] = rt;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>The pointer rests over the scoreboard; input polling is the input system's cost, not the interface's.</summary>
    static readonly Vector2 PointerAt = new(640, 380);

    [Benchmark(Baseline = true)]
    public int PlainLoop()
    {
        Vector2 p = PointerAt;
        plainList.Clear();
        int hit = -1;
        for (int i = 0; i < elements.Length; i++)
        {
            RectTransform e = elements[i];
            Rect pr = parent[i] < 0 ? new Rect(0, 0, 1280, 720) : rects[parent[i]];
            float ax = pr.x + pr.width * e.anchorMin.X, ay = pr.y + pr.height * e.anchorMin.Y;
            float bx = pr.x + pr.width * e.anchorMax.X, by = pr.y + pr.height * e.anchorMax.Y;
            float w = bx - ax + e.sizeDelta.X, h = by - ay + e.sizeDelta.Y;
            float px = ax + (bx - ax) * e.pivot.X + e.anchoredPosition.X, py = ay + (by - ay) * e.pivot.Y + e.anchoredPosition.Y;
            var r = new Rect(px - e.pivot.X * w, py - e.pivot.Y * h, w, h);
            rects[i] = r;
            if (r.Contains(p)) hit = i;
            plainList.Add(new UIDrawCommand(UIDrawKind.Rect, new Rect(r.x, 720 - r.y - r.height, r.width, r.height), Color.white));
        }
        return hit + plainList.Count;
    }

    [Benchmark]
    public int UIPass()
    {
        using World.WorldScope scope = world.Enter();
        ui.events.Process();
        ui.BuildDrawList();
        return ui.drawList.Count;
    }
}
