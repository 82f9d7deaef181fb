/*
 * A press flips the flag held in GameOptions, and Show reads it back for the caption, as it does
 * whenever the component is enabled.
 */
using StarlightDice.Engine;
using StarlightDice.Engine.UI;
using StarlightDice.Player;

namespace StarlightDice.UI;

/// <summary>The window-mode button of the option popups: a press switches windowed ↔ borderless; the caption says which.</summary>
public sealed class OptionsWindowModeButton : Component
{
    public TextWidget? caption;

    protected override void Awake() => Node.GetComponent<Button>()?.OnClick.AddListener(Press);

    protected override void OnEnable() => Show();

    public void Press()
    {
        GameOptions.Borderless = !GameOptions.Borderless;
        Show();
    }

    private void Show()
    {
        if (caption is { IsDestroyed: false })
        {
            var borderless = GameOptions.Borderless;
            // Hands over the Korean, English and Japanese texts together, leaving the choice of
            // language to the binding; the flag only picks which set.
            Data.LanguageBinding.Of(caption).BindTexts(
                borderless ? "테두리 없음" : "창 모드",
                borderless ? "Borderless" : "Windowed",
                borderless ? "ボーダーレス" : "ウィンドウ");
        }
    }
}
