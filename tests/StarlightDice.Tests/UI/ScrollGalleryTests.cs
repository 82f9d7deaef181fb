/*
 * Builds the whole gallery scene on a headless host and checks its two halves in one pass: the
 * 1,000-row recycling list and the music switch. The fixture is created by its field initializer,
 * before the constructor body swaps in a recording audio device, so both are in place when the
 * test builds the scene. The test then alternates between acting on the scene and letting frames
 * run before it reads the rows.
 */
using StarlightDice.Content;
using StarlightDice.Engine.Audio;
using StarlightDice.Engine.UI;
using StarlightDice.Tests.Player;
using StarlightDice.UI;

namespace StarlightDice.Tests.UI;

public sealed class ScrollGalleryTests : IDisposable
{
    private readonly PlayerFixture _f = new(new DateTime(2024, 5, 10, 12, 0, 0));

    public ScrollGalleryTests() => AudioOutput.Use(new RecordingAudioDevice());

    public void Dispose() => _f.Dispose();

    [Fact]
    public void The_gallery_shows_a_thousand_stars_with_a_viewports_worth_of_rows_and_the_switches_in_their_state()
    {
        var gallery = ScrollGalleryScene.Build();
        _f.Host.RunFor(0.2f);
        var list = gallery.list!;
        Assert.Equal(1000, list.Records!.Count);

        // 550 of viewport over 96-unit rows: five whole rows, plus two lines.
        Assert.Equal(7, list.itemCountInContentRect);
        Assert.Equal(7, list.LiveItems.Count);
        Assert.Equal("별 1 · Star 1", ((GalleryListItem)list.LiveItems[0]).title!.Text);

        // Indexes count from zero, so 999 is the thousandth star. The frame stepped afterwards
        // comes before the live rows are read again.
        list.MoveScrollByIndex(999, false, 0, MoveScrollIndexType.Last);
        _f.Host.Step();
        Assert.Equal(999, list.LiveItems[^1].index);
        Assert.Equal("별 1,000 · Star 1,000", ((GalleryListItem)list.LiveItems[^1]).title!.Text);
        Assert.True(list.LastExtraItem!.Node.ActiveInHierarchy);

        Assert.True(gallery.music!.imageOn!.Node.ActiveSelf);
        gallery.music.Node.GetComponent<Button>()!.Press();
        Assert.False(_f.Manager.IsBGMOn());
        Assert.True(gallery.music.imageOff!.Node.ActiveSelf);
        _f.Host.AssertNoUnexpectedErrors();
    }
}
