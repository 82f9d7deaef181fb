using System.Numerics;
using StarlightDice.Content;
using StarlightDice.Dice;
using StarlightDice.Engine;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Tests.Dice;

/// <summary>The dice as they are drawn: the face in front at each rotation of the table, and picking by the drawn cube.</summary>
public sealed class DiceFacesTests : IDisposable
{
    private readonly DiceFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>The cube drawn for a die (the one with face pictures, not its lock's outline), nearest to the die's place.</summary>
    private DrawCommand DrawnCube(SlotReel reel)
    {
        var at = _f.ScreenOf(reel);
        DrawCommand best = default;
        var bestDistance = float.MaxValue;
        foreach (var c in _f.Host.DrawList.Items)
        {
            if (c.Kind == DrawKind.Cube && c.CubeFaces is { } faces && faces.Any(p => p is not null) && Vector2.Distance(c.P0, at) < bestDistance)
            {
                best = c;
                bestDistance = Vector2.Distance(c.P0, at);
            }
        }

        Assert.True(bestDistance < 200, "no cube drawn for the die");
        return best;
    }

    /// <summary>The drawn cube's corners on the screen (an orthographic view along +z).</summary>
    private static Vector2[] Corners(in DrawCommand cube)
    {
        var q = EulerMath.ToQuaternion(cube.CubeRotation);
        var corners = new Vector2[8];
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            var p = Vector3.Transform(local, q) * cube.CubeSize;
            corners[i] = cube.P0 + new Vector2(p.X, p.Y);
        }

        return corners;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Each_face_of_the_table_is_the_one_in_front_and_the_drawn_cube_is_where_the_ray_hits(int face)
    {
        // Die 0 of the hero has six different faces.
        var die = _f.Die(0);
        die.SetResult(face);
        die.SetResultIcons();
        _f.Host.Step();
        var cube = DrawnCube(die);
        var front = DieCube.FrontFace(cube.CubeRotation);
        Assert.Equal(DiceMachineTemplate.CubeFaceOf(face), front);
        Assert.Same(die.actionIcons[face]!.Picture, cube.CubeFaces![front]);
        Assert.Same(die.GetAction(face)!.GetActionSprite(), cube.CubeFaces[front]);

        // Inside the drawn outline the ray finds this die; just past its widest and tallest points, nothing.
        var corners = Corners(cube);
        Assert.Same(die, _f.Machine.GetReelAt(cube.P0));
        foreach (var corner in corners)
        {
            Assert.Same(die, _f.Machine.GetReelAt(Vector2.Lerp(cube.P0, corner, 0.85f)));
        }

        var right = corners.Max(c => c.X) - cube.P0.X;
        var top = corners.Max(c => c.Y) - cube.P0.Y;
        Assert.Null(_f.Machine.GetReelAt(cube.P0 + new Vector2(right + 3, 0)));
        Assert.Null(_f.Machine.GetReelAt(cube.P0 + new Vector2(0, top + 3)));
    }

    [Fact]
    public void The_face_table_turns_every_face_once_to_the_front()
    {
        var fronts = Enumerable.Range(0, 6).Select(DiceMachineTemplate.CubeFaceOf).ToArray();
        Assert.Equal(6, fronts.Distinct().Count());
        Assert.Equal(Vector3.Zero, SlotReel_Dice.GetResultRotate(6));
        Assert.Equal(Vector3.Zero, SlotReel_Dice.GetResultRotate(-1));
        Assert.Equal(new Vector3(180, 90, 0), SlotReel_Dice.GetResultRotate(2));
    }

    [Fact]
    public void A_held_die_trailing_the_pointer_swaps_with_the_die_drawn_under_the_pointer()
    {
        var held = _f.Machine.reels[0];
        var target = _f.Machine.reels[2];
        _f.Host.PointerPress(_f.ScreenOf(held), Time.RealtimeSinceStartup);
        _f.Host.Step();

        // Over a corner of die 2 as it is drawn, not its centre.
        var cube = DrawnCube(target);
        var corner = Corners(cube).OrderBy(c => c.X).First();
        var point = Vector2.Lerp(cube.P0, corner, 0.8f);
        for (var i = 0; i < 60 && _f.Machine.reels[2] == target; i++)
        {
            _f.Host.PointerMove(point);
            _f.Host.Step();
        }

        Assert.Equal("210", _f.Order);

        // Held on, the die catches up with the pointer and is drawn there.
        _f.Host.RunFor(0.5f);
        var drawn = DrawnCube(held);
        Assert.True(Vector2.Distance(drawn.P0, point) < 60, $"drawn at {drawn.P0}, pointer at {point}");
        _f.Host.PointerRelease(point, Time.RealtimeSinceStartup);
        _f.Host.RunFor(0.4f);
    }

    [Fact]
    public void A_locked_die_wears_its_outline_and_padlock_and_an_unlocked_one_neither()
    {
        _f.Machine.ReelLockByIndex(1);
        _f.Host.Step();
        var items = _f.Host.DrawList.Items.ToArray();
        Assert.Single(items, c => c.Picture?.Name == "padlock");
        var outlines = items.Where(c => c.Kind == DrawKind.Cube && (c.CubeFaces is null || c.CubeFaces.All(p => p is null))).ToArray();
        var outline = Assert.Single(outlines);
        Assert.True(outline.CubeSize > DrawnCube(_f.Machine.reels[1]).CubeSize);
        Assert.True(Vector2.Distance(outline.P0, _f.ScreenOf(_f.Machine.reels[1])) < 1);

        _f.Host.PressKey(Key.Digit2);
        _f.Host.Step();
        Assert.DoesNotContain(_f.Host.DrawList.Items.ToArray(), c => c.Picture?.Name == "padlock");
    }
}
