using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Player;

namespace StarlightDice.Screens.Lobby;

/// <summary>
/// Greys the play button while the centred chapter cannot be played yet. It stays pressable: a press still says why
/// the chapter is closed.
/// </summary>
public sealed class PlayButtonLook : Component
{
    public static readonly Color LockedTint = Color.FromHex("#9A96B8");

    /// <summary>How much of its colour a caption keeps while the button is greyed.</summary>
    public const float LockedTextAlpha = 0.55f;

    public ChapterListScroll? chapterScroll;
    public Image? background;

    /// <summary>The plain (white) button face the tint greys; the starlight face would only turn brown.</summary>
    public Picture? lockedPicture;
    public Graphic[] captions = [];

    private Color[] _captionColours = [];
    private Color _backgroundColour;
    private Picture? _backgroundPicture;
    private int _shown = -1;

    /// <summary>True while the button shows that the centred chapter is closed.</summary>
    public bool LooksLocked => _shown == 1;

    protected override void Start()
    {
        _backgroundColour = background?.Color ?? Color.White;
        _backgroundPicture = background?.Picture;
        _captionColours = new Color[captions.Length];
        for (var i = 0; i < captions.Length; i++)
        {
            _captionColours[i] = captions[i].Color;
        }
    }

    protected override void LateUpdate()
    {
        if (chapterScroll is null || !PlayerDataManager.HasLiveInstance)
        {
            return;
        }

        var locked = PlayerDataManager.Instance.userData is not null && !PlayerDataManager.Instance.CanPlayChapter(chapterScroll.GetSelectedChapter()) ? 1 : 0;
        if (locked == _shown)
        {
            return;
        }

        _shown = locked;
        if (background is not null)
        {
            background.Color = locked == 1 ? LockedTint : _backgroundColour;
            background.Picture = locked == 1 && lockedPicture is not null ? lockedPicture : _backgroundPicture;
        }

        for (var i = 0; i < captions.Length; i++)
        {
            var colour = _captionColours[i];
            captions[i].Color = locked == 1 ? colour.WithAlpha(colour.A * LockedTextAlpha) : colour;
        }
    }
}
