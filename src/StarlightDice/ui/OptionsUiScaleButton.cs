using StarlightDice.Engine;
using StarlightDice.Engine.UI;
using StarlightDice.Player;

namespace StarlightDice.UI;

/// <summary>The UI-scale button of the option popups: a press steps 100% → 115% → 125% → 100%; the caption shows it.</summary>
public sealed class OptionsUiScaleButton : Component
{
    public TextWidget? caption;

    protected override void Awake() => Node.GetComponent<Button>()?.OnClick.AddListener(Press);

    protected override void OnEnable() => Show();

    public void Press()
    {
        GameOptions.NextUiScale();
        Show();
    }

    private void Show()
    {
        if (caption is { IsDestroyed: false })
        {
            caption.Text = GameOptions.UiScaleText(GameOptions.UiScale);
        }
    }
}
