using System.Numerics;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.UI;

/// <summary>
/// Text in a rectangle: font, size, colour, alignment, word wrapping and rich-text tags. The layout is kept until
/// the text, font, size or rectangle changes, so drawing an unchanged text allocates nothing.
/// </summary>
public class TextWidget : Graphic
{
    private static ITextMeasurer _measurer = FixedTextMeasurer.Instance;
    private TextLayout _layout = new();
    private string _text = string.Empty;

    static TextWidget() => StaticReset.Register(() => _measurer = FixedTextMeasurer.Instance);

    /// <summary>How text is measured: fixed metrics headless, the real fonts on the desktop.</summary>
    public static ITextMeasurer Measurer
    {
        get => _measurer;
        set => _measurer = value ?? FixedTextMeasurer.Instance;
    }

    public string Text
    {
        get => _text;
        set => _text = value ?? string.Empty;
    }

    public FontAsset? Font { get; set; }

    /// <summary>Size in canvas units.</summary>
    public float FontSize { get; set; } = 28;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Breaks lines at the rectangle's width (between words, or between letters of a word that does not fit).</summary>
    public bool WordWrap { get; set; } = true;

    public bool RichText { get; set; } = true;

    public float LineSpacing { get; set; } = 1f;

    /// <summary>
    /// How many letters are drawn from the start (tags not counted, line breaks counted); -1 draws them all. The text
    /// keeps the layout of the whole text, so letters typed out this way never move a word to the next line, and
    /// typing allocates nothing once it has begun (<see cref="UITweens.DoTypeOut"/>).
    /// </summary>
    public int MaxVisibleLetters { get; set; } = -1;

    /// <summary>Letters of the laid-out text, as <see cref="MaxVisibleLetters"/> counts them.</summary>
    public int LetterCount
    {
        get
        {
            Layout();
            return _layout.LetterCount;
        }
    }

    /// <summary>The laid-out runs for the current rectangle (rectangle-local coordinates, y up).</summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            Layout();
            return _layout.Runs;
        }
    }

    public int LineCount
    {
        get
        {
            Layout();
            return _layout.LineCount;
        }
    }

    /// <summary>Width of the widest line and height of all lines, in canvas units.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            Layout();
            return new Vector2(_layout.ContentWidth, _layout.ContentHeight);
        }
    }

    internal int LayoutBuilds => _layout.Builds;

    private void Layout() => _layout.Ensure(_text, Font, FontSize, RectTransform.Rect, Alignment, WordWrap, RichText, LineSpacing, _measurer);

    internal override void Draw(DrawList list, in Matrix4x4 toScreen, float alpha, Vector4 clip)
    {
        var baseColor = DrawColor;
        var a = baseColor.A * alpha;
        if (a <= 0 || _text.Length == 0)
        {
            return;
        }

        Layout();
        var up = Vector3.TransformNormal(Vector3.UnitY, toScreen);
        var scale = new Vector2(up.X, up.Y).Length();
        var runs = _layout.Runs;
        var limit = MaxVisibleLetters;
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var text = run.Text;
            if (limit >= 0)
            {
                var start = _layout.RunStart(i);
                if (start >= limit)
                {
                    break;
                }

                text = _layout.RunPrefix(i, limit - start);
            }

            if (text.Length == 0)
            {
                continue;
            }

            ref var cmd = ref list.Add();
            cmd.Kind = DrawKind.Text;
            cmd.Text = text;
            cmd.Font = Font;
            cmd.FontSize = run.Size * scale;
            cmd.Bold = run.Bold;
            var c = run.Color ?? (baseColor with { A = 1 });
            cmd.Color = c with { A = c.A * a };
            SetCorners(ref cmd, run.X, run.Top - run.LineHeight, run.X + run.Width, run.Top, toScreen);
            cmd.Clip = clip;
        }
    }

    protected internal override void OnCloned(CloneMap map) => _layout = new TextLayout();
}
