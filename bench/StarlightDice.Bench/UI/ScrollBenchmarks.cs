using System.Numerics;
using BenchmarkDotNet.Attributes;
using StarlightDice.Content;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;
using StarlightDice.UI;

namespace StarlightDice.Bench.UI;

/// <summary>
/// The gallery's 1,000-star list scrolled for 600 headless frames (input, recycling, layout and the draw phase):
/// dragged by the pointer 300 frames up and 300 back, and flung across 600 rows and back (about two rows re-bound a
/// frame). Rows either show their texts (the gallery's rows) or only their tint, which is the scroll's own cost
/// without the text layout of a changed label. Divide the allocations by 600 for a frame.
/// </summary>
[MemoryDiagnoser]
public class ScrollBenchmarks
{
    private HeadlessHost _host = null!;
    private GalleryList _list = null!;
    private float _step;

    [Params(true, false)]
    public bool Texts { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<UIHitTester>();
        var page = RectTransform.Of(new Node("Page", canvas));
        page.SizeDelta = new Vector2(640, 1100);
        _list = ScrollGallery.BuildStarList(page);
        if (!Texts)
        {
            foreach (var item in _list.LiveItems.Cast<GalleryListItem>())
            {
                item.title = null;
                item.tag = null;
            }
        }

        _step = ScrollGallery.RowHeight + _list.spacing_Y;

        // Warm up: every path once (both directions, the whole list, the draw phase).
        Drag();
        Fling();
        _list.MoveScrollByIndex(999, false, 0, MoveScrollIndexType.Last);
        _host.Step();
        _list.MoveScrollByIndex(0, false, 0, MoveScrollIndexType.First);
        _host.Step();
        Check();
    }

    /// <summary>No more row objects than the viewport's lines plus two, live or in the pool.</summary>
    private void Check()
    {
        var rows = ObjectGenerator.Instance.activedObjectList.Keys.Count(n => n.Name == "Star row");
        Console.WriteLine($"// rows alive {_list.LiveItems.Count}, row clones made {rows}, bound {_list.itemCountInContentRect}");
        if (rows > _list.itemCountInContentRect || _list.LiveItems.Count > _list.itemCountInContentRect)
        {
            throw new InvalidOperationException($"{rows} row clones for a bound of {_list.itemCountInContentRect}.");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Check();
        _host.Dispose();
    }

    /// <summary>The pointer drags the list 3 pixels a frame up for 300 frames, then back down.</summary>
    [Benchmark]
    public void Drag()
    {
        var from = new Vector2(360, 140);
        InputFeed.PointerPress(from);
        _host.Step();
        for (var i = 1; i < 300; i++)
        {
            InputFeed.PointerMove(from + new Vector2(0, 3.5f * i));
            _host.Step();
        }

        for (var i = 299; i > 0; i--)
        {
            InputFeed.PointerMove(from + new Vector2(0, 3.5f * i));
            _host.Step();
        }

        InputFeed.PointerRelease(from);
        _host.Step();
    }

    /// <summary>The content moves two rows a frame for 300 frames, then back.</summary>
    [Benchmark]
    public void Fling()
    {
        for (var i = 0; i < 300; i++)
        {
            _list.MoveScrollByGoalPos(new Vector2(0, i * 2 * _step));
            _host.Step();
        }

        for (var i = 300; i > 0; i--)
        {
            _list.MoveScrollByGoalPos(new Vector2(0, i * 2 * _step));
            _host.Step();
        }
    }
}
