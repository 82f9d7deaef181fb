using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.UI;

namespace StarlightDice.UI;

/// <summary>Moves its element down by the notch's band once, when created.</summary>
public sealed class NotchScreenPosition : Component
{
    protected override void Awake()
    {
        var rt = RectTransform.Of(Node);
        rt.AnchoredPosition -= new Vector2(0, UIManager.Instance.GetNotchHeight());
    }
}
