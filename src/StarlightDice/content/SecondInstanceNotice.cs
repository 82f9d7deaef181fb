using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.Storage;
using StarlightDice.Engine.UI;

namespace StarlightDice.Content;

/// <summary>
/// Tells the player when another copy of the game holds the save folder: this copy's progress cannot be saved.
/// A band across the bottom of the window, over every scene, for as long as the store is read-only, and the same
/// words on standard error. It lies where the advert banner goes, the one strip that holds none of the game's own
/// controls (the top bars carry the coins, the energy and the hearts).
/// </summary>
public sealed class SecondInstanceNotice : Component
{
    public const string KoreanText = "다른 창에서 별빛주사위가 실행 중입니다. 이 창의 진행 상황은 저장되지 않습니다.";
    public const string EnglishText = "Starlight Dice is already running in another window. Progress in this window will not be saved.";

    /// <summary>The banner's colour (a warm warning amber, readable with dark text).</summary>
    public static readonly Color BannerColor = Color.FromHex("#FFB547");

    private static readonly Color TextColor = Color.FromHex("#2A1A00");

    /// <summary>The advert banner's height at the design size (50 dp of a 360-dp-wide screen).</summary>
    public const float BandHeight = 100f;

    private Node _banner = null!;
    private bool _shown;

    /// <summary>The notice's text in the game's language (Korean, else English).</summary>
    public static string TextFor(SystemLanguage language) => language == SystemLanguage.Korean ? KoreanText : EnglishText;

    /// <summary>Builds the notice on a persistent object, so it stays over whatever scene is loaded.</summary>
    public static SecondInstanceNotice Install()
    {
        var root = new Node("Second Instance Notice");
        SceneManager.MarkPersistent(root);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = short.MaxValue;
        root.AddComponent<CanvasScaler>();

        var banner = RectTransform.Of(new Node("Banner", root));
        banner.AnchorMin = new Vector2(0, 0);
        banner.AnchorMax = new Vector2(1, 0);
        banner.Pivot = new Vector2(0.5f, 0);
        banner.AnchoredPosition = Vector2.Zero;
        banner.SizeDelta = new Vector2(0, BandHeight);
        var fill = banner.Node.AddComponent<Image>();
        fill.Color = BannerColor;
        fill.RaycastTarget = false;

        var label = RectTransform.Of(new Node("Text", banner.Node));
        label.AnchorMin = Vector2.Zero;
        label.AnchorMax = Vector2.One;
        label.Pivot = new Vector2(0.5f, 0.5f);
        label.SizeDelta = new Vector2(-32, -12);
        var text = label.Node.AddComponent<TextWidget>();
        // A sentence to a line: Korean wraps between any two syllables, which would split words.
        static string Lines(string sentences) => sentences.Replace(". ", ".\n", StringComparison.Ordinal);
        text.Text = Lines(TextFor(SystemInfo.Language));
        text.Font = Resources.Load<FontAsset>("Fonts/NanumGothicBold");
        Data.LanguageBinding.Of(text).BindTexts(Lines(KoreanText), Lines(EnglishText), Lines(EnglishText));
        text.FontSize = 24;
        text.Color = TextColor;
        text.Alignment = TextAnchor.MiddleCenter;
        text.WordWrap = true;
        text.RaycastTarget = false;

        var notice = root.AddComponent<SecondInstanceNotice>();
        notice._banner = banner.Node;
        banner.Node.SetActive(false);
        notice.Refresh();
        return notice;
    }

    /// <summary>True while the banner is up.</summary>
    public bool IsShown => _shown;

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var readOnly = Preferences.IsReadOnly;
        if (readOnly == _shown)
        {
            return;
        }

        _shown = readOnly;
        _banner.SetActive(readOnly);
        if (readOnly)
        {
            // Both languages on standard error: whoever reads the terminal may not read the game's language.
            Log.Warning($"{KoreanText} / {EnglishText} (save folder: {Preferences.Current.Folder})");
            Log.Info("Second-instance notice shown in the window.");
        }
        else
        {
            Log.Info("Second-instance notice hidden: progress is saved again.");
        }
    }
}
