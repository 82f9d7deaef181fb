using System.Text;

namespace StarlightDice.Engine;

/// <summary>Types a text out letter by letter; see <see cref="Tweens.ToText"/>.</summary>
public sealed class TextTween : Tween
{
    private readonly Action<string> _set;
    private readonly string _text;
    private readonly RichTextLetters _letters;
    private readonly StringBuilder _builder = new();
    private int _shown = -1;

    internal TextTween(Action<string> set, string text, float duration, bool richText)
        : base(duration)
    {
        _set = set ?? throw new ArgumentNullException(nameof(set));
        _text = text ?? string.Empty;
        _letters = RichTextLetters.Parse(_text, richText);
        Ease = Ease.Linear;
    }

    /// <summary>The whole text being typed.</summary>
    public string Text => _text;

    /// <summary>Letters the text has (tags not counted).</summary>
    public int LetterCount => _letters.Count;

    /// <summary>Letters shown now.</summary>
    public int LettersShown => Math.Max(0, _shown);

    private protected override void Apply(float eased)
    {
        var n = eased >= 1f ? _letters.Count : (int)Math.Clamp(MathF.Floor(eased * _letters.Count), 0, _letters.Count);
        if (n == _shown)
        {
            return;
        }

        _shown = n;
        _set(n == _letters.Count ? _text : _letters.Prefix(_text, n, _builder));
    }
}

/// <summary>Where the letters of a rich text end, and which tags are open after each.</summary>
internal sealed class RichTextLetters
{
    private static readonly string[] KnownTags = ["b", "i", "u", "s", "color", "size", "alpha", "mark", "sub", "sup", "font", "material"];

    // For letter k (1-based): the text index just after it, and the tags still open there (innermost last).
    private readonly List<int> _ends = [];
    private readonly List<string[]> _open = [];

    public int Count => _ends.Count;

    public static RichTextLetters Parse(string text, bool richText)
    {
        var result = new RichTextLetters();
        var stack = new List<string>();
        string[] openNow = [];
        var i = 0;
        while (i < text.Length)
        {
            if (richText && text[i] == '<' && TryReadTag(text, i, out var length, out var name, out var closing))
            {
                if (closing)
                {
                    var at = stack.LastIndexOf(name);
                    if (at >= 0)
                    {
                        stack.RemoveAt(at);
                    }
                }
                else
                {
                    stack.Add(name);
                }

                openNow = [.. stack];
                i += length;
                continue;
            }

            i += char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
            result._ends.Add(i);
            result._open.Add(openNow);
        }

        return result;
    }

    public string Prefix(string text, int letters, StringBuilder builder)
    {
        if (letters <= 0)
        {
            return string.Empty;
        }

        builder.Clear();
        builder.Append(text, 0, _ends[letters - 1]);
        var open = _open[letters - 1];
        for (var k = open.Length - 1; k >= 0; k--)
        {
            builder.Append("</").Append(open[k]).Append('>');
        }

        return builder.ToString();
    }

    private static bool TryReadTag(string text, int start, out int length, out string name, out bool closing)
    {
        length = 0;
        name = string.Empty;
        var close = text.IndexOf('>', start + 1);
        if (close < 0)
        {
            closing = false;
            return false;
        }

        var body = text.AsSpan(start + 1, close - start - 1);
        closing = body.Length > 0 && body[0] == '/';
        if (closing)
        {
            body = body[1..];
        }

        if (body.IndexOf('<') >= 0 || body.IndexOf('\n') >= 0)
        {
            return false;
        }

        var eq = body.IndexOf('=');
        var nameSpan = eq >= 0 ? body[..eq] : body;
        if (closing && eq >= 0)
        {
            return false;
        }

        if (eq >= 0 && eq == body.Length - 1)
        {
            return false; // "<size=>" has no value: plain text
        }

        foreach (var known in KnownTags)
        {
            if (nameSpan.Equals(known, StringComparison.OrdinalIgnoreCase))
            {
                name = known;
                length = close - start + 1;
                return true;
            }
        }

        return false;
    }
}
