using StarlightDice.Engine;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;
using StarlightDice.Player;

namespace StarlightDice.UI;

/// <summary>
/// The language row of the option popups: one button per language (each named in its own language); a press shows
/// every text in that language at once and saves the choice. The button of the language in force looks pressed.
/// </summary>
public sealed class OptionsLanguageChoice : Component
{
    public Button[] buttons = [];
    public Picture? chosenPicture;
    public Picture? otherPicture;
    public Color chosenTextColor = Color.Black;
    public Color otherTextColor = Color.White;

    protected override void Awake()
    {
        for (var i = 0; i < buttons.Length && i < GameOptions.Languages.Length; i++)
        {
            var language = GameOptions.Languages[i];
            buttons[i].OnClick.AddListener(() => Choose(language));
        }
    }

    protected override void OnEnable() => Show();

    public void Choose(SystemLanguage language)
    {
        GameOptions.ChooseLanguage(language);
        Show();
    }

    private void Show()
    {
        var now = GameOptions.LanguageCode(SystemInfo.Language);
        for (var i = 0; i < buttons.Length && i < GameOptions.Languages.Length; i++)
        {
            if (buttons[i] is { IsDestroyed: false } button && button.TargetGraphic is Image image)
            {
                var chosen = GameOptions.LanguageCode(GameOptions.Languages[i]) == now;
                image.Picture = chosen ? chosenPicture : otherPicture;
                if (button.Node.GetComponentInChildren<TextWidget>() is { } caption)
                {
                    caption.Color = chosen ? chosenTextColor : otherTextColor;
                }
            }
        }
    }
}
