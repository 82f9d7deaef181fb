/*
 * Moves the pointer over dice and info strips, lets time run and reads which die the tooltip names
 * in Shown. The waits bracket the hover delay: nothing after 0.2 s, the tooltip by 0.5 s, so
 * changing that delay may mean changing them.
 */
using System.Numerics;
using StarlightDice.Data;
using StarlightDice.Dice;
using StarlightDice.Engine;

namespace StarlightDice.Tests.Dice;

public sealed class ReelTooltipTests : IDisposable
{
    private readonly DiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    private ReelTooltip Tooltip => SceneManager.FindFirst<ReelTooltip>()!;

    [Theory]
    [InlineData("ko", "쉬기", "방패", "위로 이동")]
    [InlineData("en", "Rest", "Shield", "Move up")]
    public void Resting_on_a_die_names_its_faces_in_the_players_language(string language, string first, string second, string third)
    {
        LocalizingStringManager.SystemLanguage = () => language;
        var die = _f.Machine.reels[0];
        _f.Host.PointerMove(_f.ScreenOf(die));
        _f.Host.RunFor(0.2f);
        Assert.Null(Tooltip.Shown);
        _f.Host.RunFor(0.3f);
        Assert.Same(die, Tooltip.Shown);
        Assert.Equal([first, second, third], Tooltip.names.Take(3).Select(n => n.Text));
        Assert.True(_f.Host.DrawList.ContainsText(third));

        // Beside the die toward the middle, below the die's top (so off the board), and gone once the mouse leaves.
        Assert.True(Tooltip.panel!.Node.Position.X > die.Node.Position.X);
        Assert.True(Tooltip.panel.Node.Position.Y < die.Node.Position.Y);
        _f.Host.PointerMove(new Vector2(360, 1250));
        // One frame is enough: hiding has no delay, unlike showing.
        _f.Host.Step();
        Assert.Null(Tooltip.Shown);
        Assert.False(_f.Host.DrawList.ContainsText(third));
    }

    [Fact]
    public void The_info_strip_shows_the_tooltip_of_the_die_now_in_its_slot_and_a_held_die_shows_none()
    {
        // After the swap reels[0] is another die, so the strip must look up its slot's present
        // die.
        _f.Machine.ChangeSlotReelPos(_f.Machine.reels[0], _f.Machine.reels[1]);
        var strip = _f.Machine.infoUI[0];
        // The var pattern always matches and only names the centre, so the default arm is never
        // taken. The strip's own Z completes the point for the projection.
        var centre = _f.Camera.WorldToScreenPoint(Engine.UI.RectTransform.Of(strip.Node).GetWorldRect().Center is var c ? new Vector3(c, strip.Node.Position.Z) : default);
        _f.Host.PointerMove(new Vector2(centre.X, centre.Y));
        _f.Host.RunFor(0.5f);
        Assert.Same(_f.Machine.reels[0], Tooltip.Shown);

        // Pressed and not released, so the die stays held while the hover delay passes.
        _f.Host.PointerPress(_f.ScreenOf(_f.Machine.reels[2]), Time.RealtimeSinceStartup);
        _f.Host.RunFor(0.5f);
        Assert.Null(Tooltip.Shown);
    }
}
