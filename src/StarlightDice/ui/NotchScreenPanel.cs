using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.UI;

namespace StarlightDice.UI;

/// <summary>Gives up the notch's band once, when created: its top edge comes down, or its bottom edge goes lower.</summary>
public sealed class NotchScreenPanel : Component
{
    public enum SupportNotchType
    {
        ReduceTop = 0,
        IncreaseBottom = 1,
    }

    public RectTransform? RT;
    public SupportNotchType supportNotchType;

    protected override void Awake()
    {
        RT = RectTransform.Of(Node);
        var n = UIManager.Instance.GetNotchHeight();
        switch (supportNotchType)
        {
            case SupportNotchType.ReduceTop:
                RT.OffsetMax -= new Vector2(0, n);
                break;
            case SupportNotchType.IncreaseBottom:
                RT.OffsetMin -= new Vector2(0, n);
                break;
        }
    }
}
