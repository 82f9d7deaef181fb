using System.Globalization;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.UI;

/// <summary>
/// The one reader of rich-text tags, shared by the text layout and the typing tween, so what one takes for a tag
/// the other does too. Tags: b, i, u, s, color=C, size=N, alpha=#AA, mark=C, sub, sup, font=NAME, material=NAME, each
/// with its closing tag (no value). Anything else in angle brackets — an unknown name, a missing or bad value, a
/// value on a closing tag, a '&lt;' or line break inside, no '&gt;' — is not a tag and shows as written.
/// </summary>
public static class RichText
{
    public enum TagKind
    {
        Bold,
        Italic,
        Underline,
        Strikethrough,
        Color,
        Size,
        Alpha,
        Mark,
        Subscript,
        Superscript,
        Font,
        Material,
    }

    /// <summary>A tag read: its kind, canonical name, whether it closes, its length in the text and its value.</summary>
    public readonly record struct Tag(TagKind Kind, string Name, bool Closing, int Length, Color Color, float Size);

    private static readonly (string Name, TagKind Kind, ValueRule Rule)[] Known =
    [
        ("b", TagKind.Bold, ValueRule.None),
        ("i", TagKind.Italic, ValueRule.None),
        ("u", TagKind.Underline, ValueRule.None),
        ("s", TagKind.Strikethrough, ValueRule.None),
        ("color", TagKind.Color, ValueRule.Colour),
        ("size", TagKind.Size, ValueRule.Number),
        ("alpha", TagKind.Alpha, ValueRule.AlphaHex),
        ("mark", TagKind.Mark, ValueRule.Colour),
        ("sub", TagKind.Subscript, ValueRule.None),
        ("sup", TagKind.Superscript, ValueRule.None),
        ("font", TagKind.Font, ValueRule.Name),
        ("material", TagKind.Material, ValueRule.Name),
    ];

    private enum ValueRule
    {
        None,
        Colour,
        Number,
        AlphaHex,
        Name,
    }

    /// <summary>Reads a tag starting at <paramref name="start"/> (a '&lt;'); false when there is none there.</summary>
    public static bool TryParseTag(string text, int start, out Tag tag)
    {
        tag = default;
        if (start < 0 || start >= text.Length || text[start] != '<')
        {
            return false;
        }

        var end = text.IndexOf('>', start + 1);
        if (end < 0)
        {
            return false;
        }

        var body = text.AsSpan(start + 1, end - start - 1);
        if (body.IndexOfAny('<', '\n') >= 0)
        {
            return false;
        }

        var closing = body.Length > 0 && body[0] == '/';
        if (closing)
        {
            body = body[1..];
        }

        var eq = body.IndexOf('=');
        var name = (eq >= 0 ? body[..eq] : body).Trim();
        var hasValue = eq >= 0;
        var value = hasValue ? body[(eq + 1)..].Trim().Trim('"').Trim('\'') : [];
        foreach (var (knownName, kind, rule) in Known)
        {
            if (!name.Equals(knownName, StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            var length = end - start + 1;
            if (closing)
            {
                if (hasValue)
                {
                    return false;
                }

                tag = new Tag(kind, knownName, true, length, default, 0);
                return true;
            }

            var color = default(Color);
            var size = 0f;
            var ok = rule switch
            {
                ValueRule.None => !hasValue,
                ValueRule.Colour => hasValue && TryParseColor(value, out color),
                ValueRule.Number => hasValue && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out size) && size > 0 && float.IsFinite(size),
                ValueRule.AlphaHex => hasValue && value.Length == 3 && value[0] == '#' && byte.TryParse(value[1..], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var a) && SetAlpha(a, out color),
                ValueRule.Name => hasValue && !value.IsEmpty,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }

            tag = new Tag(kind, knownName, false, length, color, size);
            return true;
        }

        return false;
    }

    private static bool SetAlpha(byte a, out Color color)
    {
        color = new Color(1, 1, 1, a / 255f);
        return true;
    }

    /// <summary>"#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name (<see cref="Color.TryParseHtml(ReadOnlySpan{char}, out Color)"/>).</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color) => Color.TryParseHtml(value, out color);

    /// <summary>The text without its tags, as the layout shows it.</summary>
    public static string Strip(string text)
    {
        var builder = new System.Text.StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '<' && TryParseTag(text, i, out var tag))
            {
                i += tag.Length - 1;
                continue;
            }

            builder.Append(text[i]);
        }

        return builder.ToString();
    }
}
