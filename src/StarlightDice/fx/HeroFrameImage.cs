using StarlightDice.Battle;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Rendering;
using StarlightDice.Engine.UI;

namespace StarlightDice.Fx;

/// <summary>
/// Shows a frame ("down", "cheer", …) of the hero in battle on the image beside it, so the end-of-battle popups show
/// whoever played; the warrior's until a hero is on the board. Looks again only when the hero changes.
/// </summary>
public sealed class HeroFrameImage : Component
{
    public string frame = "idle";

    private Image? _image;
    private int _shown = -1;

    protected override void OnEnable() => Update();

    protected override void Update()
    {
        var id = GameManager.HasLiveInstance ? GameManager.Instance.hero?.heroData?.specID ?? 0 : 0;
        _image ??= Node.GetComponent<Image>();
        if (id == _shown || _image is null)
        {
            return;
        }

        _shown = id;
        var resource = id > 0 && GameDataManager.heroList.TryGetValue(id, out var row) ? row.resource_name : "Hero_Warrior";
        if (Resources.Load<Picture>($"Units/{resource}/{frame}") is { } picture)
        {
            _image.Picture = picture;
        }
    }
}
