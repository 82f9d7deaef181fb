using StarlightDice.Engine;
using StarlightDice.Engine.UI;

namespace StarlightDice.UI;

/// <summary>An element inside a popup that draws above it: whenever it is shown, it takes the order over the top popup.</summary>
public sealed class PopupOverUI : Component
{
    public Canvas? canvas;

    protected override void Awake() => canvas = Node.GetComponent<Canvas>() ?? Node.AddComponent<Canvas>();

    protected override void OnEnable()
    {
        if (canvas is null || !PopupManager.HasLiveInstance || PopupManager.Instance.GetCurrentPopup() is not { } top)
        {
            return;
        }

        canvas.OverrideSorting = true;
        canvas.SortingOrder = top.GetSortingOrder() + 1;
    }
}
