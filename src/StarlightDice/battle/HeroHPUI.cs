using StarlightDice.Engine;
using StarlightDice.Engine.UI;

namespace StarlightDice.Battle;

/// <summary>One heart of the hero's display, worth two hit points: full, half or empty.</summary>
public sealed class HeroHPUI : Component
{
    /// <summary>The heart's 1-based place in the bar.</summary>
    public int index;
    public Image? imgFull;
    public Image? imgHalf;
    public Image? imgEmpty;

    public HeartFill shownFill { get; private set; }

    public void InitHpUI(int index, int maxHP, int currentHP)
    {
        this.index = index;
        RefreshHP(maxHP, currentHP);
    }

    /// <summary>Shows exactly one of the three pictures; <paramref name="maxHP"/> is not needed for that.</summary>
    public void RefreshHP(int maxHP, int currentHP)
    {
        shownFill = HeroHearts.GetFill(index, currentHP);
        Show(imgFull, shownFill == HeartFill.Full);
        Show(imgHalf, shownFill == HeartFill.Half);
        Show(imgEmpty, shownFill == HeartFill.Empty);
    }

    private static void Show(Image? image, bool show)
    {
        if (image is not null && image.Node.ActiveSelf != show)
        {
            image.Node.SetActive(show);
        }
    }
}
