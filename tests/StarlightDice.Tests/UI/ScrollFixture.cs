using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;
using StarlightDice.UI;

namespace StarlightDice.Tests.UI;

public sealed class Rec(int id) : ScrollData
{
    public int Id { get; } = id;

    public override string ToString() => $"#{Id}";
}

public sealed class TestScroll : DynamicScroll<Rec>
{
    public int Snaps { get; private set; }

    protected override void SnapItem()
    {
        Snaps++;
        base.SnapItem();
    }
}

public sealed class TestItem : DynamicScrollItem<Rec>
{
    public int Refreshes { get; private set; }

    public Rec? Shown => data;

    public override void Refresh() => Refreshes++;
}

/// <summary>
/// A dynamic scroll of test records in the middle of a 720 × 1280 screen (one canvas unit per pixel): a viewport
/// that catches touches and masks, its content, and item templates of given sizes built as the game's are.
/// </summary>
public sealed class ScrollFixture : IDisposable
{
    public static readonly Vector2 Middle = new(360, 640);

    public ScrollFixture(Vector2 viewSize, Action<TestScroll>? configure = null, HeadlessHost? host = null, Vector2? at = null)
    {
        Host = host ?? new HeadlessHost();
        Canvas = new Node("Canvas");
        Canvas.AddComponent<Canvas>();
        Canvas.AddComponent<CanvasScaler>();
        Canvas.AddComponent<UIHitTester>();
        var view = RectTransform.Of(new Node("Viewport", Canvas));
        view.SizeDelta = viewSize;
        view.AnchoredPosition = at ?? Vector2.Zero;
        view.Node.AddComponent<Image>().Color = new Engine.Rendering.Color(0, 0, 0, 0.2f);
        view.Node.AddComponent<RectMask2D>();
        Scroll = view.Node.AddComponent<TestScroll>();
        Content = RectTransform.Of(new Node("Content", view.Node));
        Scroll.Content = Content;
        configure?.Invoke(Scroll);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Node Canvas { get; }

    public TestScroll Scroll { get; }

    public RectTransform Content { get; }

    public ObjectGenerator Pool => ObjectGenerator.Instance;

    public static List<Rec> Records(int count) => [.. Enumerable.Range(0, count).Select(i => new Rec(i))];

    /// <summary>An item template of a size (centred pivot), built once per size.</summary>
    public static TestItem ItemTemplate(float w, float h)
    {
        var path = $"Tests/ScrollItem/{w}x{h}";
        if (!Engine.Resources.Exists(path))
        {
            Engine.Resources.RegisterTemplate(path, () =>
            {
                var rt = RectTransform.Of(new Node("Item"));
                rt.SizeDelta = new Vector2(w, h);
                rt.Node.AddComponent<Image>();
                rt.Node.AddComponent<TestItem>();
                return rt.Node;
            });
        }

        return Engine.Resources.Load<Node>(path)!.GetComponent<TestItem>()!;
    }

    /// <summary>The template of an extra item (a plain rectangle).</summary>
    public static RectTransform ExtraTemplate(float w, float h, string name)
    {
        var path = $"Tests/ScrollExtra/{name}/{w}x{h}";
        if (!Engine.Resources.Exists(path))
        {
            Engine.Resources.RegisterTemplate(path, () =>
            {
                var rt = RectTransform.Of(new Node(name));
                rt.SizeDelta = new Vector2(w, h);
                rt.Node.AddComponent<Image>();
                return rt.Node;
            });
        }

        return Engine.Resources.Load<Node>(path)!.GetComponent<RectTransform>()!;
    }

    public IEnumerable<TestItem> Live => Scroll.LiveItems.Cast<TestItem>();

    /// <summary>Live items are in data order, one per record, each in its own cell showing its own record.</summary>
    public void AssertItemsConsistent()
    {
        var live = Live.ToList();
        for (var i = 0; i < live.Count; i++)
        {
            var item = live[i];
            Assert.Equal(item.index, item.Shown!.Id);
            Assert.Equal(Scroll.GetItemPosition(item.index), RectTransform.Of(item.Node).AnchoredPosition);
            if (i > 0)
            {
                Assert.Equal(live[i - 1].index + 1, item.index);
            }
        }
    }

    /// <summary>Indices of the live items whose rectangles meet the viewport.</summary>
    public List<int> VisibleIndices()
    {
        var view = Scroll.ViewRect.GetWorldRect();
        return Live.Where(i => TestScroll.Overlaps(RectTransform.Of(i.Node).GetWorldRect(), view)).Select(i => i.index).ToList();
    }

    public void Dispose() => Host.Dispose();
}
