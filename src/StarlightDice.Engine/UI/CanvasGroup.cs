namespace StarlightDice.Engine.UI;

/// <summary>A common opacity for every widget below it, and whether they take clicks and catch touches.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>False: buttons below ignore clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False: touches pass through the widgets below as if they were not there.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>True: groups above this one do not apply below it.</summary>
    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether groups above a node let its widgets take clicks.</summary>
    public static bool AllowsInteraction(Node node)
    {
        for (var p = node; p is not null; p = p.Parent)
        {
            var g = p.GetComponent<CanvasGroup>();
            if (g is { IsActiveAndEnabled: true })
            {
                if (!g.Interactable)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    return true;
                }
            }
        }

        return true;
    }
}
