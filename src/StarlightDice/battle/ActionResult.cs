using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.Battle;

/// <summary>The icon above the hero that shows the action being performed.</summary>
public sealed class ActionResult : Component
{
    public SpriteRenderer? actionIcon;

    public GameAction? shownAction { get; private set; }

    public void SetIcon(GameAction? action)
    {
        shownAction = action;
        if (actionIcon is not null)
        {
            actionIcon.Picture = action?.GetActionSprite();
        }
    }

    public void Show(bool show) => Node.SetActive(show);
}
