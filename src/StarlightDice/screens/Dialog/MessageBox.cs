using System.Numerics;
using StarlightDice.Audio;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Screens.Dialog;

/// <summary>
/// One speech box of the story dialog: the speaker's portrait and coloured name, and the line typed out letter by
/// letter on real time with the typing sound. A line is either typing or complete (<see cref="isDialogEnd"/>).
/// </summary>
public sealed class MessageBox : Component
{
    /// <summary>Seconds per 16-bit code unit of the line.</summary>
    public const float SecondsPerLetter = 0.05f;

    public const string PortraitPath = "DialogCharacter/";

    /// <summary>The name colour when the line's colour does not parse: the panel's text colour, readable on it.</summary>
    public static readonly Color DefaultNameColor = Color.FromHex("#F5F3FF");

    public SpecDialog? dialog;
    public Vector2 originDialogOffset_Max;
    public Vector2 originDialogOffset_Min;
    public bool isDialogEnd;
    public TextWidget? textCharacter;
    public TextWidget? textDialog;
    public Image? panelDialog;
    public Image? imageCharacter;
    public Node? dialogEnd;

    private Tweener<float>? _typing;
    private string _line = string.Empty;

    /// <summary>The whole localized text of the current line.</summary>
    public string Line => _line;

    /// <summary>Whether the typing of the current line is running.</summary>
    public bool IsTyping => _typing is { IsActive: true };

    protected override void Awake()
    {
        if (panelDialog is not null)
        {
            originDialogOffset_Max = panelDialog.RectTransform.OffsetMax;
            originDialogOffset_Min = panelDialog.RectTransform.OffsetMin;
        }
    }

    /// <summary>Shows a line with the typing effect.</summary>
    public void StartDialog(SpecDialog line)
    {
        ArgumentNullException.ThrowIfNull(line);
        StopTyping();
        isDialogEnd = false;
        dialog = line;
        dialogEnd?.SetActive(false);

        var portrait = LoadPortrait(line.character_resource);
        if (imageCharacter is not null)
        {
            imageCharacter.Picture = portrait;
            imageCharacter.Node.SetActive(portrait is not null);
        }

        if (panelDialog is not null)
        {
            // Without a portrait the panel takes the whole width the portrait would have left it.
            var rect = panelDialog.RectTransform;
            rect.OffsetMin = portrait is not null ? originDialogOffset_Min : Vector2.Zero;
            rect.OffsetMax = portrait is not null ? originDialogOffset_Max : Vector2.Zero;
        }

        var strings = LocalizingStringManager.Instance;
        if (textCharacter is not null)
        {
            textCharacter.Color = Color.TryParseHtml(line.character_text_color, out var nameColor) ? nameColor : DefaultNameColor;
            strings.SetLangValue(textCharacter, line.character_name ?? string.Empty);
        }

        SoundManager.Instance.PlayLoopSFX(E_SFX.text_type);
        if (textDialog is null)
        {
            _line = strings.GetLangValue(line.dialog ?? string.Empty);
            CompleteLine();
            return;
        }

        // Bound to its key like every other text, so a change of language replaces the line (and its font) at once;
        // the whole line is laid out at once and its letters revealed, so no word jumps to the next line midway.
        strings.SetLangValue(textDialog, line.dialog ?? string.Empty);
        _line = textDialog.Text;
        _typing = TypeOut(0, _line.Length * SecondsPerLetter);
    }

    /// <summary>Takes up the line in the language now shown: a line still typing types on from the same share of it.</summary>
    protected override void Update()
    {
        if (textDialog is not null && !string.Equals(textDialog.Text, _line, StringComparison.Ordinal))
        {
            FollowLanguage(textDialog);
        }
    }

    private void FollowLanguage(TextWidget text)
    {
        _line = text.Text;
        if (_typing is not { IsActive: true } typing)
        {
            return;
        }

        var oldLetters = typing.EndValue;
        var shown = text.MaxVisibleLetters < 0 ? 1f : oldLetters > 0 ? Math.Clamp(text.MaxVisibleLetters / oldLetters, 0f, 1f) : 1f;
        typing.Kill();
        var letters = text.LetterCount;
        _typing = TypeOut((int)MathF.Floor(shown * letters), (1f - shown) * _line.Length * SecondsPerLetter);
    }

    private Tweener<float> TypeOut(int fromLetter, float seconds) =>
        textDialog!.DoTypeOut(seconds, fromLetter)
            .SetUpdate(true)
            .OnComplete(CompleteLine);

    /// <summary>Completes the line at once; nothing when it is complete already.</summary>
    public void SkipDialog()
    {
        if (isDialogEnd)
        {
            return;
        }

        _typing?.Kill();
        _typing = null;
        if (textDialog is not null)
        {
            // The language may have changed since the last frame: the line shown whole is the one in force now.
            _line = textDialog.Text;
            textDialog.Text = _line;
            textDialog.MaxVisibleLetters = -1;
        }

        CompleteLine();
    }

    /// <summary>Stops the typing and its sound where they are, for a dialog that closes in the middle of a line.</summary>
    public void StopTyping()
    {
        if (_typing is { IsActive: true })
        {
            _typing.Kill();
            SoundManager.Instance.StopLoopSFX();
        }

        _typing = null;
    }

    private void CompleteLine()
    {
        _typing = null;
        isDialogEnd = true;
        dialogEnd?.SetActive(true);
        SoundManager.Instance.StopLoopSFX();
    }

    private static Picture? LoadPortrait(string? name) =>
        string.IsNullOrEmpty(name) ? null : Resources.Load<Picture>(PortraitPath + name);
}
