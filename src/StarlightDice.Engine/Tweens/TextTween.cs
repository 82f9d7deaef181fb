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

/// <summary>Where the letters of a rich text end, and which tags are open after each (tags read by <see cref="UI.RichText"/>, as the layout reads them).</summary>
internal sealed class RichTextLetters
{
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
            if (richText && text[i] == '<' && UI.RichText.TryParseTag(text, i, out var tag))
            {
                var name = tag.Name;
                var length = tag.Length;
                if (tag.Closing)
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
}
