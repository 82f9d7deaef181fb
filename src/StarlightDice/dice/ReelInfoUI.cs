using StarlightDice.Engine;
using StarlightDice.Engine.UI;

namespace StarlightDice.Dice;

/// <summary>The strip under a slot that shows every face of the die standing in it.</summary>
public sealed class ReelInfoUI : Component
{
    public Image[] reelIcons = [];

    /// <summary>The die whose faces the strip shows now.</summary>
    public SlotReel? shownReel { get; private set; }

    public void SetInfo(SlotReel reel)
    {
        shownReel = reel;
        for (var i = 0; i < reelIcons.Length; i++)
        {
            var image = reelIcons[i];
            var picture = reel.GetAction(i)?.GetActionSprite();
            image.Picture = picture;
            if (picture is not null)
            {
                image.SetNativeSize();
            }

            image.Enabled = picture is not null;
        }
    }
}
