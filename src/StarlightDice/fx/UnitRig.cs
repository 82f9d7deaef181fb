using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Fx;

/// <summary>
/// The moving parts of a board unit, posed by its animation states: the body sprite (frame, offset, squash,
/// tilt, opacity) and the ground shadow, which stays put and shrinks while the body is in the air. It sits on
/// the unit's animated node, whose x scale the battle mirrors, so offsets along +x go the way the unit faces.
/// </summary>
public sealed class UnitRig : Component
{
    /// <summary>The body's sprite, on its own child node so that squash and hops leave the facing alone.</summary>
    public SpriteRenderer? body;

    public SpriteRenderer? shadow;

    /// <summary>One picture per <see cref="UnitFrame"/>; a missing frame falls back to the idle one.</summary>
    public Picture?[] frames = new Picture?[6];

    /// <summary>Where the body's feet stand in the unit's space (its pivot is at the feet).</summary>
    public Vector3 restPosition;

    public Vector2 shadowSize = new(0.6f, 0.18f);

    /// <summary>Which way an attack lunges, in the body's own space: forward (+x) unless aimed at a target.</summary>
    public Vector2 lunge = Vector2.UnitX;

    /// <summary>The frame shown now (tests and the window check read it).</summary>
    public UnitFrame shownFrame { get; private set; }

    public Picture? GetFrame(UnitFrame frame) => frames[(int)frame] ?? frames[(int)UnitFrame.Idle];

    /// <summary>Poses the body: a frame, an offset from its rest place, a scale about its feet, a tilt in degrees and an opacity.</summary>
    public void Pose(UnitFrame frame, Vector2 offset, Vector2 scale, float tiltDegrees = 0f, float alpha = 1f)
    {
        shownFrame = frame;
        if (body is null)
        {
            return;
        }

        body.Picture = GetFrame(frame);
        body.Color = body.Color.WithAlpha(alpha);
        var node = body.Node;
        node.LocalPosition = restPosition + new Vector3(offset, 0);
        node.LocalScale = new Vector3(scale, 1);
        node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tiltDegrees * (MathF.PI / 180f));
        if (shadow is not null)
        {
            // Higher in the air, a smaller and fainter shadow.
            var lift = Math.Clamp(offset.Y / 0.5f, 0f, 1f);
            shadow.Size = shadowSize * (1f - (0.45f * lift)) * MathF.Max(0.4f, scale.X);
            shadow.Color = shadow.Color.WithAlpha(0.45f * (1f - (0.5f * lift)) * alpha);
        }
    }
}
