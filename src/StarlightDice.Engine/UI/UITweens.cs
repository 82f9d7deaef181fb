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

    /// <summary>
    /// Types the widget's current text out from nothing at a constant letter rate (linear) by its
    /// <see cref="TextWidget.MaxVisibleLetters"/>: the lines are those of the whole text from the first letter on,
    /// and no frame of the typing allocates. At the end every letter shows (-1). <paramref name="fromLetter"/> letters
    /// show from the start (a text replaced midway types on from where the old one was).
    /// </summary>
    public static Tweener<float> DoTypeOut(this TextWidget text, float duration, int fromLetter = 0)
    {
        ArgumentNullException.ThrowIfNull(text);
        var letters = text.LetterCount;
        var from = Math.Clamp(fromLetter, 0, letters);
        text.MaxVisibleLetters = from;
        return Tweens.To(
                () => Math.Max(0, text.MaxVisibleLetters),
                v => text.MaxVisibleLetters = v >= letters ? -1 : (int)MathF.Floor(v),
                letters,
                duration)
            .From(from)
            .SetEase(Ease.Linear)
            .SetTarget(text);
    }

    public static Tweener<Vector2> DoAnchorPos(this RectTransform rect, Vector2 end, float duration)
        => Tweens.To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, end, duration).SetTarget(rect);
}
