using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine;

/// <summary>Colour and alpha tweens of a sprite, with the sprite as target.</summary>
public static class SpriteTweens
{
    public static Tweener<Color> DoColor(this SpriteRenderer sprite, Color end, float duration)
        => Tweens.To(() => sprite.Color, c => sprite.Color = c, end, duration).SetTarget(sprite);

    public static Tweener<float> DoFade(this SpriteRenderer sprite, float endAlpha, float duration)
        => Tweens.ToAlpha(() => sprite.Color, c => sprite.Color = c, endAlpha, duration).SetTarget(sprite);
}
