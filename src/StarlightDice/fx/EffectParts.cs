using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Fx;

/// <summary>The pieces of an effect that its animation states play: particle bursts and sprites that swell and fade.</summary>
public sealed class EffectParts : Component
{
    public ParticleBurst[] bursts = [];
    public SpriteRenderer[] sprites = [];

    /// <summary>Each sprite's size at scale 1.</summary>
    public Vector2[] sizes = [];

    public void Burst(int index)
    {
        if (index < bursts.Length)
        {
            bursts[index].Play();
        }
    }

    /// <summary>Sets sprite <paramref name="index"/> to a scale of its size and an opacity (0 hides it).</summary>
    public void Sprite(int index, float scale, float alpha) => Sprite(index, new Vector2(scale), alpha);

    public void Sprite(int index, Vector2 scale, float alpha)
    {
        if (index >= sprites.Length)
        {
            return;
        }

        var sprite = sprites[index];
        sprite.Size = sizes[index] * scale;
        sprite.Color = sprite.Color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }
}
