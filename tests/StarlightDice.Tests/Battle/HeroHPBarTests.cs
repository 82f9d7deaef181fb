/*
 * Checks the hero's hit point bar against a real node tree on a headless host. The constructor
 * registers the scene's templates before it loads the heart and shield templates from Resources,
 * then puts the bar under a canvas with a horizontal layout. Each test drives the bar through
 * SetHpBar(hp, maxHP, shield) and reads back its heart and shield lists. The host is created
 * before the constructor body runs and is disposed after each test.
 */
using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;

namespace StarlightDice.Tests.Battle;

public sealed class HeroHPBarTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly HeroHPBar _bar;

    public HeroHPBarTests()
    {
        GameScene.Register();
        var canvas = new Node("Canvas");
        canvas.AddComponent<Canvas>();
        var node = new Node("Hearts", canvas);
        RectTransform.Of(node).SizeDelta = new System.Numerics.Vector2(400, 60);
        node.AddComponent<HorizontalLayoutGroup>();
        _bar = node.AddComponent<HeroHPBar>();
        _bar.heroHPUITemplate = Resources.Load<Node>(GameScene.HeartTemplatePath)!.GetComponent<HeroHPUI>();
        _bar.heroShieldTemplate = Resources.Load<Node>(GameScene.ShieldTemplatePath);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Turns the bar into one letter per heart, in list order. A heart with none or more than one
    /// of its three pictures active fails here, so a stale picture left on under a new one can't
    /// pass unnoticed.
    /// </summary>
    private string Shown() => string.Concat(_bar.hpList.Select(h =>
    {
        var shown = new[] { h.imgFull, h.imgHalf, h.imgEmpty }.Where(i => i!.Node.ActiveInHierarchy).ToArray();
        Assert.Single(shown);
        return shown[0] == h.imgFull ? "F" : shown[0] == h.imgHalf ? "H" : "E";
    }));

    [Theory]
    [InlineData(6, 6, "FFF")]
    [InlineData(5, 3, "FHE")]
    [InlineData(5, 5, "FFH")]
    [InlineData(6, 1, "HEE")]
    [InlineData(6, 0, "EEE")]
    [InlineData(6, -3, "EEE")]
    [InlineData(8, 7, "FFFH")]
    [InlineData(1, 1, "H")]
    public void Hearts_show_full_half_and_empty_for_the_hit_points(int maxHP, int hp, string expected)
    {
        // A heart covers two points and an odd maximum rounds up: 3 of 5 makes three hearts, one
        // full, one half and one empty. A negative hp shows like 0.
        _bar.SetHpBar(hp, maxHP, 0);
        Assert.Equal(expected, Shown());
        Assert.Equal(Enumerable.Range(1, expected.Length), _bar.hpList.Select(h => h.index));
        // every heart is drawn as a picture in the bar
        _host.Step();
        // Pictures reach the draw list only once a frame has run, hence the step before this
        // count.
        Assert.Equal(expected.Count(c => c == 'F'), _host.DrawList.Items.ToArray().Count(c => c.Picture?.Name == "icon_heart"));
    }

    [Fact]
    public void A_later_loss_empties_hearts_and_hearts_are_never_taken_away()
    {
        _bar.SetHpBar(6, 6, 0);
        var hearts = _bar.hpList.ToArray();
        _bar.SetHpBar(3, 6, 0);
        Assert.Equal("FHE", Shown());
        // A maximum of 2 needs one heart, yet the three stay and still show 3 points.
        _bar.SetHpBar(3, 2, 0);
        Assert.Equal(hearts, _bar.hpList);
        Assert.Equal("FHE", Shown());
    }

    [Fact]
    public void Shield_icons_follow_the_shield_points_after_the_hearts()
    {
        _bar.SetHpBar(6, 6, 2);
        Assert.Equal(2, _bar.shieldList.Count);
        var first = _bar.shieldList[0];

        // The same count again: the first stays, the second is handed back and one comes from the pool again.
        _bar.SetHpBar(6, 6, 2);
        Assert.Equal(2, _bar.shieldList.Count);
        Assert.Same(first, _bar.shieldList[0]);
        // Counting the active pool objects catches a shield that left the list without being
        // handed back, which would make this 3.
        Assert.Equal(2, ObjectGenerator.Instance.currentActivatedObjects.Count(o => o.Name == "Shield"));
        Assert.All(_bar.shieldList, s => Assert.True(s.SiblingIndex > _bar.hpList.Max(h => h.Node.SiblingIndex)));

        _bar.SetHpBar(6, 6, 0);
        Assert.Empty(_bar.shieldList);
        Assert.DoesNotContain(_bar.Node.Children, c => c.ActiveSelf && c.Name == "Shield");
        _bar.SetHpBar(6, 6, -1);
        Assert.Empty(_bar.shieldList);
    }
}
