/*
 * Runs tweens on widgets against a headless host, checking them part-way, at their ends and after
 * a kill. The first test starts several tweens together and samples them as the host's clock
 * advances. The second compares each stage of typing with a drawing of the whole text, so that
 * reference and the layout count must be read before typing starts.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Engine.Tests.UI;

public sealed class UITweenTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Fades_colours_typing_and_anchored_moves_reach_their_ends_and_stop_with_their_widget()
    {
        var canvas = UiBuild.Canvas();
        var group = canvas.Node.AddComponent<CanvasGroup>();
        var image = UiBuild.Box(canvas.Node, "img", Vector2.Zero, new(10, 10));
        var text = UiBuild.Rect(canvas.Node, "t", default, default, default, Vector2.Zero, new(500, 100)).Node.AddComponent<TextWidget>();
        text.Color = Color.White;

        group.DoFade(0, 0.5f);
        image.DoColor(new Color(1, 0, 0, 1), 0.5f);
        text.DoFade(0.25f, 0.5f);
        // Linear easing ties letters to time: at 0.31 of 0.5 seconds, 5 × 0.62 = 3.1, so three
        // letters show. Tags are not counted and stay whole.
        text.DoText("<color=#FF0000>안녕</color>하세요", 0.5f).SetEase(Ease.Linear);
        image.RectTransform.DoAnchorPos(new Vector2(100, 50), 0.5f);

        _host.RunFor(0.31f);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        Assert.Equal("<color=#FF0000>안녕</color>하", text.Text);
        Assert.Equal(["안녕", "하"], text.Runs.Select(r => r.Text));

        _host.RunFor(0.3f);
        Assert.Equal(0, group.Alpha);
        Assert.Equal(new Color(1, 0, 0, 1), image.Color);
        Assert.Equal(0.25f, text.Color.A, 4);
        Assert.Equal(new Vector2(100, 50), image.RectTransform.AnchoredPosition);
        Assert.Equal("<color=#FF0000>안녕</color>하세요", text.Text);

        image.DoFade(0, 1f);
        // Returns 1 because the earlier colour tween has finished and only the new fade is left on
        // the image; no frame has run yet, so alpha stays at 1.
        Assert.Equal(1, Tweens.Kill(image));
        _host.RunFor(0.2f);
        Assert.Equal(1, image.Color.A);
    }

    [Fact]
    public void Typing_out_by_visible_letters_keeps_the_whole_texts_lines_and_layout_and_ends_showing_all()
    {
        var canvas = UiBuild.Canvas();
        var text = UiBuild.Rect(canvas.Node, "t", default, default, default, Vector2.Zero, new(200, 300)).Node.AddComponent<TextWidget>();
        text.Text = "One two <color=#FF0000>three</color> four five six seven";
        _host.Step();
        var whole = Drawn();
        var builds = text.LayoutBuilds;
        Assert.True(text.LineCount > 1);

        // SetUpdate(true) puts the tween on unscaled time, so it must advance while TimeScale is
        // 0.
        var typing = text.DoTypeOut(1f).SetUpdate(true);
        Time.TimeScale = 0;
        _host.Step();
        Assert.Empty(Drawn());

        for (var i = 0; i < 5; i++)
        {
            _host.RunFor(0.15f);
            var shown = Drawn();
            Assert.NotEmpty(shown);
            for (var r = 0; r < shown.Length; r++)
            {
                // Each drawn run starts where the whole text's run starts, and begins like it: no word moved.
                Assert.Equal(whole[r].P3, shown[r].P3);
                Assert.StartsWith(shown[r].Text!, whole[r].Text!, StringComparison.Ordinal);
                // Only the last drawn run may be cut short; the ones before it must be complete.
                Assert.True(r == shown.Length - 1 || shown[r].Text == whole[r].Text);
            }
        }

        _host.RunFor(0.3f);
        Assert.False(typing.IsActive);
        Assert.Equal(-1, text.MaxVisibleLetters);
        Assert.Equal(whole.Select(c => c.Text), Drawn().Select(c => c.Text));
        // Revealing letters must not lay the text out again, or words could jump between lines
        // while typing.
        Assert.Equal(builds, text.LayoutBuilds);

        // Copies the commands, so the reference taken earlier survives later frames.
        DrawCommand[] Drawn() => [.. _host.DrawList.Items.ToArray().Where(c => c.Kind == DrawKind.Text)];
    }
}
