/*
 * Checks a slider's value, visuals and events under pointer input and under assignment from code,
 * on a headless host. The constructor wires a fill, a handle and two listeners that log into
 * _changes and _releases. The tests then act and compare the log with the value and with the
 * anchors, which carry the value as a fraction of the track.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.UI;

namespace StarlightDice.Engine.Tests.UI;

public sealed class SliderTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Slider _slider;
    private readonly RectTransform _fill;
    private readonly RectTransform _handle;
    private readonly List<float> _changes = [];
    private int _releases;

    public SliderTests()
    {
        // A 400-wide track in the middle of the 720-wide screen: x 160 is 0, x 560 is 1.
        var canvas = UiBuild.Canvas();
        var track = UiBuild.Box(canvas.Node, "track", Vector2.Zero, new(400, 40));
        _slider = track.Node.AddComponent<Slider>();
        _fill = UiBuild.Rect(track.Node, "fill", new(0, 0), new(1, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        _handle = UiBuild.Rect(track.Node, "handle", new(0, 0.5f), new(0, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(40, 40));
        _slider.Fill = _fill;
        _slider.Handle = _handle;
        // Reads the value back when the event fires, so the log also shows that the new value is
        // in place before listeners run.
        _slider.OnValueChanged.AddListener(() => _changes.Add(_slider.Value));
        _slider.OnReleased.AddListener(() => _releases++);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_press_sets_the_value_under_the_pointer_a_drag_follows_it_from_the_first_pixel_and_the_release_comes_once()
    {
        // (260 - 160) / 400 = 0.25, and the later move to 264 gives 0.26.
        _host.PointerPress(new Vector2(260, 640));
        _host.Step();
        Assert.Equal(0.25f, _slider.Value, 3);
        Assert.Equal(0.25f, _fill.AnchorMax.X, 3);
        Assert.Equal(0.25f, _handle.AnchorMin.X, 3);

        // Four pixels is under the drag threshold; the value follows anyway.
        _host.PointerMove(new Vector2(264, 640));
        _host.Step();
        Assert.Equal(0.26f, _slider.Value, 3);

        // Past the end the value stops at 1; the release is reported once, after the last change.
        _host.PointerMove(new Vector2(700, 640));
        // (700 - 160) / 400 = 1.35 is cut to 1; releasing at the same point adds no fourth change.
        _host.Step();
        _host.PointerRelease(new Vector2(700, 640));
        _host.Step();
        Assert.Equal(1f, _slider.Value);
        Assert.Equal([0.25f, 0.26f, 1f], _changes.Select(v => MathF.Round(v, 3)));
        Assert.Equal(1, _releases);
    }

    [Theory]
    [InlineData(-0.5f, 0f, false)]
    [InlineData(0.4f, 0.4f, true)]
    [InlineData(7f, 1f, true)]
    [InlineData(float.NaN, 0f, false)]
    [InlineData(0f, 0f, false)]
    public void Values_set_from_code_are_clamped_a_NaN_is_ignored_and_only_a_change_is_announced(float set, float expected, bool announced)
    {
        // The slider starts at 0, so -0.5 clamps to the value already held and announces nothing,
        // while 7 becomes 1 and does.
        _slider.Value = set;
        Assert.Equal(expected, _slider.Value);
        Assert.Equal(expected, _fill.AnchorMax.X);
        Assert.Equal(announced ? 1 : 0, _changes.Count);

        // Moves the handle yet must leave the count as the first assignment left it.
        _slider.SetValueWithoutNotify(0.5f);
        Assert.Equal(0.5f, _handle.AnchorMax.X);
        Assert.Equal(announced ? 1 : 0, _changes.Count);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_ignores_the_pointer()
    {
        _slider.Interactable = false;
        // On an interactable slider x 460 would set 0.75.
        _host.Click(new Vector2(460, 640));
        Assert.Equal(0f, _slider.Value);
        Assert.Empty(_changes);
        Assert.Equal(0, _releases);
    }
}
