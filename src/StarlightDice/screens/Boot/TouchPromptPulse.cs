using StarlightDice.Engine;
using StarlightDice.Engine.UI;

namespace StarlightDice.Screens.Boot;

/// <summary>Breathes its text's opacity in and out on real time while it is shown.</summary>
public sealed class TouchPromptPulse : Component
{
    public float period = 1.4f;
    public float minAlpha = 0.35f;

    private TextWidget? _text;

    protected override void Awake() => _text = Node.GetComponent<TextWidget>();

    protected override void Update()
    {
        if (_text is null)
        {
            return;
        }

        var wave = 0.5f + (0.5f * MathF.Cos((float)(Time.RealTime * 2 * Math.PI / period)));
        _text.Color = _text.Color.WithAlpha(minAlpha + ((1 - minAlpha) * wave));
    }
}
