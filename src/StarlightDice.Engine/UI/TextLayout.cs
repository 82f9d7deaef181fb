/*
 * Turns a string into positioned runs that a text widget can draw, and caches the result. Ensure
 * compares its arguments with those of the last build and calls Build on a difference. Build then
 * works in a fixed order: Parse strips tags into letters and style ids, the letters are measured,
 * BreakLines cuts them into ranges, and the ranges are placed as runs. The steps share arrays
 * indexed by letter, so none can run before the one ahead of it. Runs, counts and prefixes
 * describe the latest build, so callers go through Ensure first.
 */
using System.Globalization;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.UI;

/// <summary>
/// The order of the values is part of the layout maths: Build takes the column as value % 3 and the
/// row as value / 3. MiddleRight is 5, giving column 2 (right) and row 1 (middle), so reordering or
/// inserting a value would misplace text.
/// </summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>One laid-out piece of a line with one style, in the rectangle's local space.</summary>
public readonly record struct TextRun(string Text, float X, float Top, float Width, float LineHeight, float Size, Color? Color, bool Bold, int Line);

/// <summary>
/// Lines and styled runs of a text for one rectangle. Tags are read by <see cref="RichText"/>: &lt;b&gt;,
/// &lt;color&gt; and &lt;size&gt; style the runs; the others it knows are accepted and drawn plain; a tag that does
/// not parse is shown as written. Rebuilt only when the text, font, size, rectangle or settings change.
/// </summary>
internal sealed class TextLayout
{
    private readonly List<TextRun> _runs = [];
    /// <summary>
    /// Distinct styles of the current text; a letter stores an index into this list. A null colour
    /// means no colour tag applies, and the widget fills in its own colour when drawing, so
    /// changing that colour needs no new layout.
    /// </summary>
    private readonly List<(Color? Color, float Size, bool Bold)> _styles = [];
    private readonly List<Color> _colorStack = [];
    private readonly List<float> _sizeStack = [];
    /// <summary>
    /// Parallel to _style and _widths: index i is the same letter in all three. Entries from
    /// LetterCount on are leftovers of earlier, longer texts.
    /// </summary>
    private char[] _chars = new char[64];
    private int[] _style = new int[64];
    private float[] _widths = new float[64];
    /// <summary>
    /// Ranges into the letter arrays, End exclusive, with trailing spaces already cut off.
    /// </summary>
    private readonly List<(int Start, int End, float Width)> _lines = [];

    // For typing: the letter each run starts at, and every shorter start of each run, made once per layout.
    private readonly List<int> _runStarts = [];
    /// <summary>
    /// One array per run, where entry n - 1 holds the first n letters. The full run is left out
    /// because its own Text serves for that.
    /// </summary>
    private readonly List<string[]> _prefixes = [];
    private bool _prefixesMade;

    private string? _text;
    private FontAsset? _font;
    private float _size;
    private RectF _rect;
    private TextAnchor _anchor;
    private bool _wrap;
    private bool _rich;
    private float _lineSpacing;
    private ITextMeasurer? _measurer;
    private bool _valid;

    /// <summary>
    /// The same list is refilled by the next build, so a caller that keeps it will see the new
    /// layout.
    /// </summary>
    public IReadOnlyList<TextRun> Runs => _runs;

    public int LineCount => _lines.Count;

    public float ContentWidth { get; private set; }

    public float ContentHeight { get; private set; }

    /// <summary>Letters laid out (tags left out; line breaks count).</summary>
    public int LetterCount { get; private set; }

    /// <summary>The letter a run starts at.</summary>
    public int RunStart(int run) => _runStarts[run];

    /// <summary>The first <paramref name="letters"/> letters of a run (the whole run when it has no more).</summary>
    public string RunPrefix(int run, int letters)
    {
        var text = _runs[run].Text;
        if (letters >= text.Length)
        {
            return text;
        }

        if (!_prefixesMade)
        {
            MakePrefixes();
        }

        return letters <= 0 ? string.Empty : _prefixes[run][letters - 1];
    }

    /// <summary>Number of laid-out builds, for checking the cache.</summary>
    public int Builds { get; private set; }

    /// <summary>
    /// Makes the next Ensure rebuild even with equal arguments; the present runs stay readable
    /// until then.
    /// </summary>
    public void Invalidate() => _valid = false;

    public void Ensure(string text, FontAsset? font, float size, RectF rect, TextAnchor anchor, bool wrap, bool rich, float lineSpacing, ITextMeasurer measurer)
    {
        // Text is compared by reference, which avoids reading it through on every draw; an equal
        // string in a new object therefore causes a rebuild.
        if (_valid && ReferenceEquals(_text, text) && ReferenceEquals(_font, font) && _size == size && _rect == rect && _anchor == anchor
            && _wrap == wrap && _rich == rich && _lineSpacing == lineSpacing && ReferenceEquals(_measurer, measurer))
        {
            return;
        }

        _text = text;
        _font = font;
        _size = size;
        _rect = rect;
        _anchor = anchor;
        _wrap = wrap;
        _rich = rich;
        _lineSpacing = lineSpacing;
        _measurer = measurer;
        _valid = true;
        Build();
    }

    private void Build()
    {
        Builds++;
        _runs.Clear();
        _runStarts.Clear();
        // Prefixes belong to the old runs; clearing the flag makes RunPrefix cut them anew when
        // next asked for a partial run.
        _prefixesMade = false;
        _lines.Clear();
        var count = Parse(_text!);
        LetterCount = count;
        var m = _measurer!;
        for (var i = 0; i < count; i++)
        {
            // A letter is measured alone at the size of its own style, so line and run widths are
            // plain sums of these entries. A line break takes no width.
            _widths[i] = _chars[i] == '\n' ? 0 : m.MeasureWidth(_font, _chars.AsSpan(i, 1), _styles[_style[i]].Size);
        }

        BreakLines(count);

        // Vertical placement of the block of lines.
        var total = 0f;
        Span<float> heights = _lines.Count <= 256 ? stackalloc float[_lines.Count] : new float[_lines.Count];
        for (var l = 0; l < _lines.Count; l++)
        {
            var (s, e, _) = _lines[l];
            var h = 0f;
            for (var i = s; i < e; i++)
            {
                h = MathF.Max(h, m.LineHeight(_font, _styles[_style[i]].Size));
            }

            // A line is as tall as its largest letter. An empty line has no letters to measure and
            // takes the height of the base size, so blank lines keep their space.
            heights[l] = (h > 0 ? h : m.LineHeight(_font, _size)) * _lineSpacing;
            total += heights[l];
        }

        var col = (int)_anchor % 3;
        var row = (int)_anchor / 3;
        // Y points up, so this is the upper edge of the first line and later lines subtract from
        // it. With a height of 100 and a total of 60, the middle row starts 20 below YMax.
        var top = row switch
        {
            0 => _rect.YMax,
            1 => _rect.YMax - ((_rect.Height - total) * 0.5f),
            _ => _rect.YMin + total,
        };

        var widest = 0f;
        for (var l = 0; l < _lines.Count; l++)
        {
            var (s, e, width) = _lines[l];
            widest = MathF.Max(widest, width);
            var x = col switch
            {
                0 => _rect.XMin,
                1 => _rect.XMin + ((_rect.Width - width) * 0.5f),
                _ => _rect.XMax - width,
            };

            // Neighbouring letters with the same style id become one run. An empty line adds no
            // run but still moves top down.
            var i = s;
            while (i < e)
            {
                var st = _style[i];
                var j = i;
                var w = 0f;
                while (j < e && _style[j] == st)
                {
                    w += _widths[j];
                    j++;
                }

                var (color, size, bold) = _styles[st];
                _runs.Add(new TextRun(RunText(i, j - i), x, top, w, heights[l], size, color, bold, l));
                // The index counts all parsed letters, including line breaks and trimmed spaces
                // that are in no run, so it can jump by more than the previous run's length.
                _runStarts.Add(i);
                x += w;
                i = j;
            }

            top -= heights[l];
        }

        ContentWidth = widest;
        ContentHeight = total;
    }

    /// <summary>A run's letters; a plain one-run text is the text itself, so a label changing its text allocates nothing.</summary>
    private string RunText(int start, int length)
    {
        var text = _text!;
        return length == text.Length && _chars.AsSpan(start, length).SequenceEqual(text) ? text : new string(_chars, start, length);
    }

    private void MakePrefixes()
    {
        _prefixes.Clear();
        foreach (var run in _runs)
        {
            var text = run.Text;
            var starts = new string[Math.Max(0, text.Length - 1)];
            for (var k = 1; k < text.Length; k++)
            {
                // A letter made of two code units shows whole or not at all.
                var cut = char.IsHighSurrogate(text[k - 1]) ? k - 1 : k;
                starts[k - 1] = text[..cut];
            }

            _prefixes.Add(starts);
        }

        _prefixesMade = true;
    }

    /// <summary>
    /// Greedy wrapping. With width 50 and letters 10 wide, "abc defg" overflows at "e": the line
    /// ends after the space, "d" is carried over, and the new line goes on from width 10.
    /// </summary>
    private void BreakLines(int count)
    {
        var max = _rect.Width;
        var lineStart = 0;
        var lineWidth = 0f;
        var lastBreak = -1;
        for (var i = 0; i < count; i++)
        {
            var ch = _chars[i];
            if (ch == '\n')
            {
                AddLine(lineStart, i);
                lineStart = i + 1;
                lineWidth = 0;
                lastBreak = -1;
                continue;
            }

            var w = _widths[i];
            // Requiring i > lineStart leaves at least one letter on a line, so a rectangle of zero
            // width still makes progress. The small tolerance keeps rounding from wrapping text
            // that just fits.
            if (_wrap && i > lineStart && lineWidth + w > max + 0.01f)
            {
                if (ch == ' ')
                {
                    // The space that overflows ends the line and is dropped.
                    AddLine(lineStart, i);
                    lineStart = i + 1;
                    lineWidth = 0;
                    lastBreak = -1;
                    continue;
                }

                if (lastBreak > lineStart)
                {
                    AddLine(lineStart, lastBreak);
                    lineStart = lastBreak;
                }
                else
                {
                    // A word longer than the line breaks between letters.
                    AddLine(lineStart, i);
                    lineStart = i;
                }

                lineWidth = 0;
                for (var k = lineStart; k < i; k++)
                {
                    lineWidth += _widths[k];
                }

                lastBreak = -1;
            }

            lineWidth += w;
            if (ch == ' ' || IsWide(ch))
            {
                lastBreak = i + 1;
            }
        }

        // Runs for empty text too, so there is at least one line, and a closing line break yields
        // an empty last one.
        AddLine(lineStart, count);
    }

    private void AddLine(int start, int end)
    {
        // Trailing spaces count neither for the width nor for the runs, so centred and
        // right-aligned lines line up by their visible letters.
        var e = end;
        while (e > start && _chars[e - 1] == ' ')
        {
            e--;
        }

        var width = 0f;
        for (var i = start; i < e; i++)
        {
            width += _widths[i];
        }

        _lines.Add((start, e, width));
    }

    /// <summary>
    /// Ranges of East Asian scripts and full-width forms, which are written without spaces; a line
    /// may break after such a letter.
    /// </summary>
    private static bool IsWide(char ch) => (ch >= 0x2E80 && ch <= 0xA4CF) || (ch >= 0xAC00 && ch <= 0xD7A3) || (ch >= 0xF900 && ch <= 0xFAFF) || (ch >= 0xFF00 && ch <= 0xFF60);

    /// <summary>Fills the visible characters and their styles; returns how many.</summary>
    private int Parse(string text)
    {
        _styles.Clear();
        _colorStack.Clear();
        _sizeStack.Clear();
        // The visible letters never outnumber the text's characters, so this size is enough. Old
        // contents are not copied because they are about to be overwritten.
        if (_chars.Length < text.Length)
        {
            var n = Math.Max(text.Length, _chars.Length * 2);
            _chars = new char[n];
            _style = new int[n];
            _widths = new float[n];
        }

        var bold = 0;
        var current = StyleId(null, _size, false);
        var count = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var ch = text[i];
            if (_rich && ch == '<' && RichText.TryParseTag(text, i, out var tag))
            {
                switch (tag.Kind)
                {
                    case RichText.TagKind.Bold:
                        // Bold is a depth, so in nested tags the inner closing tag leaves the text
                        // bold. A closing tag without an opening one is ignored.
                        bold += tag.Closing ? (bold > 0 ? -1 : 0) : 1;
                        break;
                    case RichText.TagKind.Color when tag.Closing:
                        if (_colorStack.Count > 0)
                        {
                            _colorStack.RemoveAt(_colorStack.Count - 1);
                        }

                        break;
                    case RichText.TagKind.Color:
                        _colorStack.Add(tag.Color);
                        break;
                    case RichText.TagKind.Size when tag.Closing:
                        if (_sizeStack.Count > 0)
                        {
                            _sizeStack.RemoveAt(_sizeStack.Count - 1);
                        }

                        break;
                    case RichText.TagKind.Size:
                        _sizeStack.Add(tag.Size);
                        break;
                }

                // Innermost colour and size win; with an empty stack the base values return.
                current = StyleId(
                    _colorStack.Count > 0 ? _colorStack[^1] : null,
                    _sizeStack.Count > 0 ? _sizeStack[^1] : _size,
                    bold > 0);
                // One less than the tag's length, as the loop's own i++ adds the last step.
                i += tag.Length - 1;
                continue;
            }

            // Dropped so that "\r\n" counts as a single line break.
            if (ch == '\r')
            {
                continue;
            }

            _chars[count] = ch;
            _style[count] = current;
            count++;
        }

        return count;
    }

    /// <summary>
    /// Reuses the id of an equal style, so text returning to an earlier style, as after an empty
    /// bold pair, joins the run before it.
    /// </summary>
    private int StyleId(Color? color, float size, bool bold)
    {
        for (var i = 0; i < _styles.Count; i++)
        {
            var s = _styles[i];
            if (s.Color == color && s.Size == size && s.Bold == bold)
            {
                return i;
            }
        }

        _styles.Add((color, size, bold));
        return _styles.Count - 1;
    }
}
