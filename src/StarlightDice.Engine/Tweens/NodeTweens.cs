/*
 * Extension methods that animate a node by handing Tweens a getter and a setter closed over one of
 * its properties. Each tween is then tagged with the node through SetTarget, and DoKill passes
 * that same node to Tweens.Kill to stop them. A new method here must set the target too, or DoKill
 * will have no link to its tween. World and local variants differ only in the property they read
 * and write.
 */
using System.Numerics;

namespace StarlightDice.Engine;

/// <summary>Tweens of a node's placement; each has the node as its target.</summary>
public static class NodeTweens
{
    /// <summary>
    /// Writes the whole vector at each step, so a single-axis move running on the same node would
    /// have its axis overwritten.
    /// </summary>
    public static Tweener<Vector3> DoMove(this Node node, Vector3 end, float duration)
        => Tweens.To(() => node.Position, v => node.Position = v, end, duration).SetTarget(node);

    /// <summary>
    /// The setter rereads the position and replaces one component, so tweens of different axes can
    /// run together and other changes to Y and Z survive.
    /// </summary>
    public static Tweener<float> DoMoveX(this Node node, float end, float duration)
        => Tweens.To(() => node.Position.X, x => node.Position = node.Position with { X = x }, end, duration).SetTarget(node);

    public static Tweener<float> DoMoveY(this Node node, float end, float duration)
        => Tweens.To(() => node.Position.Y, y => node.Position = node.Position with { Y = y }, end, duration).SetTarget(node);

    public static Tweener<float> DoMoveZ(this Node node, float end, float duration)
        => Tweens.To(() => node.Position.Z, z => node.Position = node.Position with { Z = z }, end, duration).SetTarget(node);

    /// <summary>
    /// Works in the parent's space through LocalPosition, so the end is relative to the parent
    /// rather than a world point.
    /// </summary>
    public static Tweener<Vector3> DoLocalMove(this Node node, Vector3 end, float duration)
        => Tweens.To(() => node.LocalPosition, v => node.LocalPosition = v, end, duration).SetTarget(node);

    /// <summary>
    /// Like DoMoveX, it rereads the current local position at each write and leaves the other two
    /// axes as they are.
    /// </summary>
    public static Tweener<float> DoLocalMoveX(this Node node, float end, float duration)
        => Tweens.To(() => node.LocalPosition.X, x => node.LocalPosition = node.LocalPosition with { X = x }, end, duration).SetTarget(node);

    public static Tweener<float> DoLocalMoveY(this Node node, float end, float duration)
        => Tweens.To(() => node.LocalPosition.Y, y => node.LocalPosition = node.LocalPosition with { Y = y }, end, duration).SetTarget(node);

    public static Tweener<float> DoLocalMoveZ(this Node node, float end, float duration)
        => Tweens.To(() => node.LocalPosition.Z, z => node.LocalPosition = node.LocalPosition with { Z = z }, end, duration).SetTarget(node);

    public static Tweener<Vector3> DoScale(this Node node, Vector3 end, float duration)
        => Tweens.To(() => node.LocalScale, v => node.LocalScale = v, end, duration).SetTarget(node);

    /// <summary>
    /// Uses the number for all three axes: an end of 2 becomes (2, 2, 2), so a node with uneven
    /// scale ends up even.
    /// </summary>
    public static Tweener<Vector3> DoScale(this Node node, float end, float duration) => node.DoScale(new Vector3(end), duration);

    /// <summary>Turns the local Euler angles (degrees) straight to <paramref name="end"/>, with no shortest-way wrapping.</summary>
    public static Tweener<Vector3> DoLocalRotate(this Node node, Vector3 end, float duration)
        => Tweens.To(() => node.LocalEulerAngles, v => node.LocalEulerAngles = v, end, duration).SetTarget(node);

    /// <summary>Along a Catmull-Rom curve through world points, from where the node is.</summary>
    public static PathTween DoPath(this Node node, IReadOnlyList<Vector3> points, float duration, int resolution = 10)
        => Tweens.Path(() => node.Position, v => node.Position = v, points, duration, resolution).SetTarget(node);

    /// <summary>
    /// The points are local positions here, and the curve starts from the local position read when
    /// the tween starts up. A larger resolution measures the curve more finely, which evens out the
    /// speed at the cost of more work at startup.
    /// </summary>
    public static PathTween DoLocalPath(this Node node, IReadOnlyList<Vector3> points, float duration, int resolution = 10)
        => Tweens.Path(() => node.LocalPosition, v => node.LocalPosition = v, points, duration, resolution).SetTarget(node);

    /// <summary>Shakes the world position (x and y) and returns to it exactly.</summary>
    public static ShakeTween DoShakePosition(this Node node, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true)
        => node.DoShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Strength is given per axis, so a zero component keeps that axis still. Vibrato is multiplied
    /// by the duration: 10 over 0.5 seconds makes 5 moves. Each step writes the captured start plus
    /// an offset, so position changes made by other code during the shake are overwritten.
    /// </summary>
    public static ShakeTween DoShakePosition(this Node node, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f,
        bool fadeOut = true)
        => Tweens.Shake(() => node.Position, v => node.Position = v, duration, strength, vibrato, randomness, fadeOut).SetTarget(node);

    /// <summary>Stops every tween of the node; returns how many.</summary>
    public static int DoKill(this Node node, bool complete = false) => Tweens.Kill(node, complete);
}
