using System.Numerics;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.UI;

/// <summary>Value animations of widgets; each has the widget as its target (<c>Tweens.Kill(widget)</c> stops them).</summary>
public static class UITweens
{
    public static Tweener<float> DoFade(this CanvasGroup group, float end, float duration)
        => Tweens.To(() => group.Alpha, a => group.Alpha = a, end, duration).SetTarget(group);

    public static Tweener<float> DoFade(this Graphic graphic, float end, float duration)
        => Tweens.ToAlpha(() => graphic.Color, c => graphic.Color = c, end, duration).SetTarget(graphic);

    public static Tweener<Color> DoColor(this Graphic graphic, Color end, float duration)
        => Tweens.To(() => graphic.Color, c => graphic.Color = c, end, duration).SetTarget(graphic);

    /// <summary>Types the text out from empty; rich-text tags are kept whole and not counted as letters.</summary>
    public static TextTween DoText(this TextWidget text, string value, float duration, bool richText = true)
        => Tweens.ToText(s => text.Text = s, value, duration, richText).SetTarget(text);

    public static Tweener<Vector2> DoAnchorPos(this RectTransform rect, Vector2 end, float duration)
        => Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, duration).SetTarget(rect);
}
