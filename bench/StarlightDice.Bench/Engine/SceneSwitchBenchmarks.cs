/*
 * Measures complete switches between two scenes of identical layout, A and B, under a cover that
 * outlives both. Setup registers a builder for each, loads A, creates the cover and runs one
 * unmeasured switch. Switch then steps the host itself through fade in, background build,
 * activation and fade out, each loop ending on the state of the tween or load operation. Each call
 * leaves the cover transparent and the other scene loaded, which is the state the next call starts
 * from.
 */
using System.Collections;
using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Bench.Engine;

/// <summary>
/// A scene switch end to end, headless: a 0.3 s cover fades in, the next scene (600 widgets, built in 40 steps)
/// loads in the background with activation held until it is built, then the cover fades out over 0.3 s. The clock
/// is manual, so the time measured is all work, none of it the animations' own length. The longest single frame
/// of the last switch is printed at the end.
/// </summary>
[MemoryDiagnoser]
public class SceneSwitchBenchmarks
{
    private const float Frame = 1f / 60f;
    private HeadlessHost _host = null!;
    private CanvasGroup _cover = null!;
    /// <summary>
    /// Starts false to match the initial load of A, so the first switch goes to B; flipping it
    /// before each load makes the target differ from the current scene.
    /// </summary>
    private bool _toB;

    /// <summary>Longest frame of the last switch, in milliseconds, and its frame count.</summary>
    public static double LongestFrameMs { get; private set; }

    public static int Frames { get; private set; }

    /// <summary>
    /// True lets the scene manager advance the builder step by step; false builds the same nodes in
    /// a single call.
    /// </summary>
    [Params(true, false)]
    public bool Stepped { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var font = new FontAsset("bench", "bench.ttf");
        foreach (var name in new[] { "A", "B" })
        {
            if (Stepped)
            {
                SceneManager.RegisterSteppedBuilder(name, scene => BuildStepped(name, font));
            }
            else
            {
                SceneManager.RegisterBuilder(name, _ =>
                {
                    var steps = BuildStepped(name, font);
                    // Drains the iterator at once and ignores the progress it yields, so the whole
                    // scene is built inside one builder call.
                    while (steps.MoveNext())
                    {
                    }
                });
            }
        }

        SceneManager.LoadScene("A");
        var holder = new Node("Cover");
        holder.AddComponent<Canvas>().SortingOrder = 1000;
        _cover = holder.AddComponent<CanvasGroup>();
        _cover.Alpha = 0;
        var image = UiNode(holder, "Fill", new Vector2(720, 1280)).AddComponent<Image>();
        image.Color = Color.Black;
        // The cover has to survive the scene change, because Switch keeps using the same _cover
        // for the fade out and for later calls.
        SceneManager.MarkPersistent(holder);
        for (var i = 0; i < 30; i++)
        {
            _host.Step(Frame);
        }

        // Runs one full switch before measurement, so B has been built once and _toB is true when
        // the first measured call begins.
        Switch();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// Longest frame of a switch: {LongestFrameMs:F2} ms over {Frames} frames (stepped builder: {Stepped}).");
        _host.Dispose();
    }

    [Benchmark]
    public void Switch()
    {
        var longest = 0.0;
        var frames = 0;
        // Times the host step alone and updates the enclosing method's locals, so all four loops
        // share one maximum and one frame count.
        void Step()
        {
            var start = Stopwatch.GetTimestamp();
            _host.Step(Frame);
            longest = Math.Max(longest, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            frames++;
        }

        var fadeIn = Tweens.To(() => _cover.Alpha, a => _cover.Alpha = a, 1f, 0.3f).SetUpdate(true);
        while (fadeIn.IsActive)
        {
            Step();
        }

        _toB = !_toB;
        var op = SceneManager.LoadSceneAsync(_toB ? "B" : "A");
        // Must be set before the first step; it keeps the new scene inactive until the build loop
        // ends, and the IsDone loop below would not finish if it stayed false.
        op.AllowSceneActivation = false;
        while (!op.IsBuilt)
        {
            Step();
        }

        op.AllowSceneActivation = true;
        while (!op.IsDone)
        {
            Step();
        }

        var fadeOut = Tweens.To(() => _cover.Alpha, a => _cover.Alpha = a, 0f, 0.3f).SetUpdate(true);
        while (fadeOut.IsActive)
        {
            Step();
        }

        LongestFrameMs = longest;
        Frames = frames;
    }

    /// <summary>
    /// As an iterator it creates nothing until the first MoveNext, which makes the root and the
    /// first row together. Each of the 40 steps adds a row with five images and five texts, 11
    /// nodes, so a finished scene has 441 with its root.
    /// </summary>
    private static IEnumerator BuildStepped(string name, FontAsset font)
    {
        var root = new Node($"{name} root");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        for (var step = 0; step < 40; step++)
        {
            var row = UiNode(root, $"row {step}", new Vector2(700, 30));
            for (var i = 0; i < 5; i++)
            {
                UiNode(row, $"cell {i}", new Vector2(120, 28)).AddComponent<Image>().Color = new Color(0.2f, 0.3f, 0.6f);
                var text = UiNode(row, $"label {i}", new Vector2(120, 28)).AddComponent<TextWidget>();
                text.Font = font;
                text.Text = $"{name} {step}.{i}";
            }

            // Yields the fraction built so far: 0.025 after the first row, 1 after the last.
            yield return (step + 1) / 40f;
        }
    }

    private static Node UiNode(Node parent, string name, Vector2 size)
    {
        var rt = RectTransform.Of(new Node(name, parent));
        rt.SizeDelta = size;
        return rt.Node;
    }
}
