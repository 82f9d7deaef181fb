using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;

namespace StarlightDice.UI;

/// <summary>A particle effect inside a popup: whenever it is shown, it draws at the top popup's order.</summary>
public sealed class PopupOverParticle : Component
{
    public ParticleBurst? particle;

    protected override void Awake() => particle = Node.GetComponent<ParticleBurst>();

    protected override void OnEnable()
    {
        if (particle is null || !PopupManager.HasLiveInstance || PopupManager.Instance.GetCurrentPopup() is not { } top)
        {
            return;
        }

        particle.SortingOrder = top.GetSortingOrder();
    }
}
