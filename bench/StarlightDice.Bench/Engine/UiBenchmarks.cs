using System.Numerics;
using BenchmarkDotNet.Attributes;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Bench.Engine;

/// <summary>
/// The UI of a busy screen in steady state: 5 canvases holding 300 images and 50 text widgets (rich text, wrapped),
/// with groups, a masked scroll list and a row layout. Building the UI's draw list alone, and a whole headless frame
/// (pointer dispatch with hit-testing, layout, the draw phase) with the pointer held over the list.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly DrawList _list = new();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var picture = new Picture("ui/panel", "ui/panel.png", 64, 64, new RectI(0, 0, 64, 64));
        for (var c = 0; c < 5; c++)
        {
            var node = new Node($"canvas{c}");
            node.AddComponent<Canvas>().SortingOrder = c;
            node.AddComponent<CanvasScaler>();
            node.AddComponent<UIHitTester>();
            var panel = Rect(node, "panel", new Vector2(0, 0), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
            panel.Node.AddComponent<CanvasGroup>().Alpha = 0.9f;
            var view = Rect(panel.Node, "view", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 900));
            view.Node.AddComponent<Image>().Color = new Color(0, 0, 0, 0.3f);
            view.Node.AddComponent<RectMask2D>();
            var scroll = view.Node.AddComponent<ScrollRect>();
            var content = Rect(view.Node, "content", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 3000));
            content.Pivot = new Vector2(0, 1);
            scroll.Content = content;
            scroll.Horizontal = false;
            for (var i = 0; i < 59; i++)
            {
                var img = Rect(content.Node, $"img{i}", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -25 - (i * 50)), new Vector2(500, 40))
                    .Node.AddComponent<Image>();
                img.Picture = picture;
                if (i % 3 == 0)
                {
                    img.Type = ImageType.Filled;
                    img.FillAmount = 0.6f;
                }
            }

            var row = Rect(panel.Node, "row", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, new Vector2(0, 100));
            row.Pivot = new Vector2(0.5f, 1);
            row.Node.AddComponent<HorizontalLayoutGroup>().Spacing = 8;
            for (var i = 0; i < 10; i++)
            {
                var label = Rect(row.Node, $"label{i}", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(64, 90)).Node.AddComponent<TextWidget>();
                label.Text = i % 2 == 0 ? $"<color=#FFD700>별빛</color> {i} <b>dice</b> and a longer tail that wraps" : $"Chapter {i}: 주사위";
                label.FontSize = 20;
                label.Alignment = TextAnchor.MiddleCenter;
            }
        }

        // Hold the pointer over the lists, so each frame hit-tests and dispatches.
        _host.PointerPress(new Vector2(360, 640));
        for (var i = 0; i < 120; i++)
        {
            _host.Step();
        }

        _list.Clear();
        UISystem.Draw(_list);
        Commands = _list.Count;
        if (Commands < 350)
        {
            throw new InvalidOperationException($"Expected at least 350 draw commands, found {Commands}.");
        }
    }

    /// <summary>Commands one UI draw produces, to check the scene is the intended size.</summary>
    public int Commands { get; private set; }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int BuildUiDrawList()
    {
        _list.Clear();
        UISystem.Draw(_list);
        return _list.Count;
    }

    [Benchmark]
    public void Frame() => _host.Step();

    private static RectTransform Rect(Node parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 anchored, Vector2 size)
    {
        var rt = RectTransform.Of(new Node(name, parent));
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.AnchoredPosition = anchored;
        rt.SizeDelta = size;
        return rt;
    }
}
