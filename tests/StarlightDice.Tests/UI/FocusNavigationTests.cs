using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.UI;
using StarlightDice.Player;
using StarlightDice.Tests.Data;
using StarlightDice.Tests.Screens;
using StarlightDice.UI;
using StarlightDice.UI.Focus;

namespace StarlightDice.Tests.UI;

[Collection(DataStatics.Collection)]
public sealed class FocusNavigationTests : IDisposable
{
    private readonly LobbyFixture _f = new();

    public FocusNavigationTests() => _f.Open();

    public void Dispose() => _f.Dispose();

    private static FocusNavigator Navigator => FocusNavigator.Instance;

    private static Node? Current => Navigator.Current;

    private static Popup? PopupOf(Node? node) => node?.GetComponentInParent<Popup>();

    private void Press(GamepadButton button)
    {
        _f.Host.PressButton(button);
        _f.Host.RunFor(0.3f);
    }

    private void PressKey(Key key)
    {
        _f.Host.PressKey(key);
        _f.Host.Step();
    }

    // Tab until the focus is on a node named so; fails after a full round.
    private void TabTo(string name)
    {
        var seen = new List<string?>();
        for (var i = 0; i < 20 && Current?.Name != name; i++)
        {
            PressKey(Key.Tab);
            seen.Add(Current?.Name);
        }

        Assert.True(Current?.Name == name, string.Join(" > ", seen));

        Assert.Equal(name, Current?.Name);
    }

    [Fact]
    public void The_pad_moves_the_focus_opens_a_popup_keeps_the_focus_inside_it_and_B_brings_it_back()
    {
        var energy = _f.Player.GetEnergyAmount();

        // The first press only shows the ring, on the lobby's default: Play.
        Press(GamepadButton.DPadUp);
        Assert.True(Navigator.RingVisible);
        Assert.Equal("Play", Current?.Name);
        var ring = Navigator.ring!;
        var play = RectTransform.Of(_f.Named("Play")).GetWorldRect();
        Assert.True(ring.Around!.Value.Contains(play.Center));
        Assert.True(ring.frame!.Node.ActiveInHierarchy);

        // Up from Play reaches a booster above it; A opens that booster's popup, not the chapter.
        Press(GamepadButton.DPadUp);
        Assert.EndsWith("Booster", Current!.Name);
        Press(GamepadButton.A);
        Assert.Equal(energy, _f.Player.GetEnergyAmount());
        var popup = PopupManager.Instance.GetCurrentPopup();
        Assert.NotNull(popup);

        // Inside the popup: the ring lands on one of its buttons and Tab and the D-pad never leave it.
        _f.Host.RunFor(0.3f);
        Assert.Same(popup, PopupOf(Current));
        for (var i = 0; i < 6; i++)
        {
            PressKey(Key.Tab);
            Assert.Same(popup, PopupOf(Current));
            Press(i % 2 == 0 ? GamepadButton.DPadLeft : GamepadButton.DPadDown);
            Assert.Same(popup, PopupOf(Current));
        }

        // B closes it and the focus is back on the booster.
        Press(GamepadButton.B);
        Assert.Null(PopupManager.Instance.GetCurrentPopup());
        Assert.EndsWith("Booster", Current!.Name);
        _f.Host.AssertNoUnexpectedErrors();
    }

    [Fact]
    public void Tab_reaches_the_options_where_left_and_right_move_the_volume_and_save_it()
    {
        PressKey(Key.Tab); // shows the ring
        TabTo("Option");
        PressKey(Key.Enter);
        _f.Host.RunFor(0.4f);
        Assert.Equal(E_Popup.PopupLobbyOption, _f.TopPopup);
        var before = GameOptions.MusicVolume;

        var slider = PopupManager.Instance.GetCurrentPopup()!.Node.GetComponentsInChildren<Slider>()
            .First(s => s.Node.GetComponent<OptionsVolumeSlider>() is { music: true });
        TabTo(slider.Node.Name);
        PressKey(Key.Left);
        PressKey(Key.Left);
        Assert.Equal(before - 0.2f, GameOptions.MusicVolume, 3);
        Assert.Same(slider.Node, Current); // left and right adjust, they do not move the focus off a slider
        PressKey(Key.Right);
        Assert.Equal(before - 0.1f, GameOptions.MusicVolume, 3);

        // Shift+Tab goes back the way Tab came.
        PressKey(Key.Tab);
        var next = Current;
        InputFeed.KeyPress(Key.Shift);
        PressKey(Key.Tab);
        InputFeed.KeyRelease(Key.Shift);
        Assert.Same(slider.Node, Current);
        Assert.NotSame(next, Current);

        PressKey(Key.Escape);
        _f.Host.RunFor(0.4f);
        Assert.Equal("Option", Current?.Name);
    }

    [Fact]
    public void The_mouse_hides_the_ring_and_Enter_then_plays_again()
    {
        PressKey(Key.Tab);
        TabTo("Option");
        _f.Host.PointerMove(new Vector2(300, 300));
        _f.Host.Step();
        _f.Host.PointerMove(new Vector2(320, 320));
        _f.Host.Step();
        Assert.False(Navigator.RingVisible);
        Assert.False(Navigator.ring!.frame!.Node.ActiveSelf);

        // With the ring down, Enter keeps its lobby meaning: play the centred chapter.
        var energy = _f.Player.GetEnergyAmount();
        PressKey(Key.Enter);
        _f.Host.RunFor(0.5f);
        Assert.True(_f.TopPopup == E_Popup.PopupCharacterDialog || _f.Player.GetEnergyAmount() < energy); // the prologue comes first
    }
}

public sealed class FocusSpatialTests
{
    // A . B . C       (top row)
    // D . . E .       (bottom row)
    private static readonly FocusTarget[] Grid =
    [
        At(100, 300), At(300, 300), At(500, 300),
        At(100, 100), At(400, 100),
    ];

    private static FocusTarget At(float x, float y) => new(new Node($"{x},{y}"), new RectF(x - 50, y - 30, 100, 60));

    [Theory]
    [InlineData(0, NavigationDirection.Right, 1)]
    [InlineData(1, NavigationDirection.Down, 4)] // the nearer one below wins over the one further aside
    [InlineData(2, NavigationDirection.Left, 1)]
    [InlineData(3, NavigationDirection.Up, 0)]
    [InlineData(4, NavigationDirection.Left, 3)]
    [InlineData(0, NavigationDirection.Left, -1)] // nothing that way: the focus stays
    [InlineData(4, NavigationDirection.Right, -1)] // further up than aside is not that way: the focus stays
    [InlineData(1, NavigationDirection.Right, 2)]
    [InlineData(3, NavigationDirection.Left, -1)]
    [InlineData(4, NavigationDirection.Down, -1)]
    public void A_move_goes_to_the_nearest_target_that_way_keeping_to_its_row(int from, NavigationDirection direction, int expected)
        => Assert.Equal(expected, FocusSpatial.Move(Grid, from, direction));

    [Fact]
    public void Tab_order_reads_rows_top_down_and_wraps_both_ways()
    {
        Assert.Equal([0, 1, 2, 3, 4], FocusSpatial.ReadingOrder(Grid));
        Assert.Equal(0, FocusSpatial.Cycle(Grid, 4, backwards: false));
        Assert.Equal(4, FocusSpatial.Cycle(Grid, 0, backwards: true));
        Assert.Equal(3, FocusSpatial.Cycle(Grid, 2, backwards: false));
    }
}
