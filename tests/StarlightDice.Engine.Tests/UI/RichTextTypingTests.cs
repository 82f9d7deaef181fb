/*
 * Checks that text typed out by Tweens.ToText shows exactly the right letters at any moment,
 * whatever its markup. The tween hands out partial strings, a TextWidget draws them, and the drawn
 * letters are compared with the start of the text that RichText.Strip returns. A further test
 * checks the tag reader on its own.
 */
using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.UI;

namespace StarlightDice.Engine.Tests.UI;

public sealed class RichTextTypingTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly TextWidget _widget;

    public RichTextTypingTests()
    {
        var canvas = UiBuild.Canvas();
        var rt = UiBuild.Rect(canvas.Node, "Line", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 120));
        _widget = rt.Node.AddComponent<TextWidget>();
        _widget.FontSize = 20;
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Joins all drawn pieces in order, because text with several styles can be drawn in more than
    /// one piece.
    /// </summary>
    private string Drawn() => string.Concat(_host.DrawList.Texts());

    [Theory]
    // Every tag the layout knows, styled or drawn plain.
    [InlineData("<b>abcd</b>ef")]
    [InlineData("<i>abcd</i>ef")]
    [InlineData("<u>abcd</u>ef")]
    [InlineData("<s>abcd</s>ef")]
    [InlineData("<color=#ff0000>abcd</color>ef")]
    [InlineData("<color=red>ab<size=30>cd</size></color>ef")]
    [InlineData("<size=40>abcd</size>ef")]
    [InlineData("<alpha=#80>abcd</alpha>ef")]
    [InlineData("<mark=#ffff0080>abcd</mark>ef")]
    [InlineData("H<sub>2</sub>O<sup>+</sup>!")]
    [InlineData("<font=\"NanumGothicBold\">abcd</font>ef")]
    [InlineData("<material=glow>abcd</material>ef")]
    // Unknown and malformed: written as they stand, typed as letters.
    [InlineData("<wave>abcd</wave>ef")]
    [InlineData("<b=1>abcd</b>ef")]
    [InlineData("<size=>abcd")]
    [InlineData("<color=nonsense>ab</color>")]
    [InlineData("<alpha=#8>ab</alpha>")]
    [InlineData("<u=2>ab</u>")]
    [InlineData("a < b > c")]
    [InlineData("<b>abc")]
    [InlineData("ab</b>cd")]
    [InlineData("<b<b>>x")]
    [InlineData("</color=red>ab")]
    public void Typed_text_shows_exactly_the_letters_typed_so_far_at_every_point(string text)
    {
        // The stripped text is the yardstick: "<u>abcd</u>ef" has 6 letters, while a tag that is
        // not recognised stays in and counts letter by letter.
        var plain = RichText.Strip(text);
        var shown = "";
        var typing = Tweens.ToText(s => shown = s, text, 1f).SetUpdate(realTime: true);
        Assert.Equal(plain.Length, typing.LetterCount);
        var at = 0f;
        // These are absolute times in a one-second tween, so each step advances by the difference
        // to the last one. The final point lies a little past the end, so rounding cannot leave
        // the tween unfinished.
        foreach (var point in new[] { 0.2f, 0.35f, 0.5f, 0.75f, 0.9f, 1.01f })
        {
            _host.Step(point - at);
            at = point;
            _widget.Text = shown;
            // The tween has already moved on for this point; a step of zero length redraws the
            // widget with the new text without typing further.
            _host.Step(0f);
            // (The layout drops spaces at the end of a line.)
            Assert.Equal(plain[..typing.LettersShown].TrimEnd(), Drawn());
        }

        // At the end the complete source must come back, tags included, not merely the same
        // letters.
        Assert.Equal(text, shown);
    }

    [Fact]
    public void Underlined_text_a_third_typed_shows_two_letters_and_no_tag()
    {
        var shown = "";
        Tweens.ToText(s => shown = s, "<u>abcd</u>ef", 1f).SetUpdate(true);
        // 0.35 of 6 letters is 2.1, so two are shown, and the open underline is closed right after
        // them.
        _host.Step(0.35f);
        Assert.Equal("<u>ab</u>", shown);
        _widget.Text = shown;
        _host.Step(0f);
        Assert.Equal(["ab"], _host.DrawList.Texts());
    }

    /// <summary>
    /// The cases include an upper-case tag name and a quoted value, both of which must be
    /// recognised.
    /// </summary>
    [Theory]
    [InlineData("<b>", RichText.TagKind.Bold, false)]
    [InlineData("</B>", RichText.TagKind.Bold, true)]
    [InlineData("<color='#00ff00'>", RichText.TagKind.Color, false)]
    [InlineData("<size=12.5>", RichText.TagKind.Size, false)]
    [InlineData("<alpha=#FF>", RichText.TagKind.Alpha, false)]
    [InlineData("</material>", RichText.TagKind.Material, true)]
    public void The_reader_knows_a_tags_kind_and_length(string text, RichText.TagKind kind, bool closing)
    {
        // The extra letter after the tag shows that the length stops at the closing bracket and
        // not at the end of the string.
        Assert.True(RichText.TryParseTag(text + "x", 0, out var tag));
        Assert.Equal((kind, closing, text.Length), (tag.Kind, tag.Closing, tag.Length));
    }
}
