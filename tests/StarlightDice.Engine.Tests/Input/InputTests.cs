using System.Numerics;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Input;
using InputState = StarlightDice.Engine.Input.Input;

namespace StarlightDice.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_press_and_release_inside_one_frame_is_still_seen_as_down_then_up()
    {
        _host.PointerPress(new Vector2(10, 20));
        _host.PointerRelease(new Vector2(10, 20));
        _host.Step();
        Assert.True(InputState.PointerDown);
        Assert.True(InputState.PointerUp);
        _host.Step();
        Assert.False(InputState.PointerDown);
        Assert.False(InputState.PointerUp);
        Assert.False(InputState.PointerHeld);
    }

    [Fact]
    public void Down_and_up_last_one_frame_while_held_lasts_until_release()
    {
        _host.PointerPress(new Vector2(5, 5));
        _host.Step();
        Assert.True(InputState.PointerDown && InputState.PointerHeld);
        _host.PointerMove(new Vector2(50, 60));
        _host.Step();
        Assert.False(InputState.PointerDown);
        Assert.True(InputState.PointerHeld);
        Assert.Equal(new Vector2(50, 60), InputState.PointerPosition);
        _host.PointerRelease(new Vector2(50, 60));
        _host.Step();
        Assert.True(InputState.PointerUp);
        Assert.False(InputState.PointerHeld);
    }

    [Fact]
    public void The_back_key_is_down_for_one_frame()
    {
        _host.PressKey(Key.Escape);
        Assert.True(InputState.BackKeyDown);
        _host.Step();
        Assert.False(InputState.BackKeyDown);
    }
}
