/*
 * Steps the speed held in GameOptions on each press, then rewrites the caption from that stored
 * value; enabling rewrites it too, picking up changes made elsewhere.
 */
using StarlightDice.Engine;
using StarlightDice.Engine.UI;
using StarlightDice.Player;

namespace StarlightDice.UI;

/// <summary>On the animation-speed button: a press steps 1× → 1.5× → 2× → 3× → 1×; the caption shows the speed.</summary>
public sealed class OptionsSpeedButton : Component
{
    public TextWidget? caption;

    protected override void Awake()
    {
        if (Node.GetComponent<Button>() is { } button)
        {
            // Removed before adding, so a Press already listed does not step the speed twice per
            // click.
            button.OnClick.RemoveListener(Press);
            button.OnClick.AddListener(Press);
        }
    }

    protected override void OnEnable() => Show();

    public void Press()
    {
        GameOptions.NextAnimationSpeed();
        Show();
    }

    private void Show()
    {
        // Without a live caption only the text is skipped; Press has already changed the speed.
        if (caption is { IsDestroyed: false })
        {
            caption.Text = GameOptions.SpeedText(GameOptions.AnimationSpeed);
        }
    }
}
