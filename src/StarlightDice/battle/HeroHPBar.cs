using StarlightDice.Engine;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;

namespace StarlightDice.Battle;

/// <summary>
/// The hero's hearts and shields: one heart per two hit points (hearts are only ever added), then one icon per
/// shield point. Hearts and icons come from the pool as children of the bar, which lays them out in that order.
/// </summary>
public sealed class HeroHPBar : Component, IHeroHpBar
{
    public RectTransform? RT;
    public List<HeroHPUI> hpList = [];
    public List<Node> shieldList = [];
    public HeroHPUI? heroHPUITemplate;
    public Node? heroShieldTemplate;

    protected override void Awake() => RT = RectTransform.Of(Node);

    public void SetHpBar(int currentHP, int maxHP, int shield)
    {
        var pool = ObjectGenerator.Instance;
        var hearts = (maxHP + 1) / 2;
        while (hpList.Count < hearts && heroHPUITemplate is not null)
        {
            var heart = pool.GenerateObject<HeroHPUI>(heroHPUITemplate.Node, Node);
            if (heart is null)
            {
                break;
            }

            heart.InitHpUI(hpList.Count + 1, maxHP, currentHP);
            hpList.Add(heart);
        }

        // The icon at the last kept place is replaced by a fresh one too, so a new shield point pops in.
        var keep = Math.Max(0, shield - 1);
        for (var i = shieldList.Count - 1; i >= keep; i--)
        {
            pool.UnActiveObject(shieldList[i]);
            shieldList.RemoveAt(i);
        }

        while (shieldList.Count < shield && heroShieldTemplate is not null)
        {
            var icon = pool.GenerateObject(heroShieldTemplate, Node);
            if (icon is null)
            {
                break;
            }

            // Shields after every heart.
            icon.SetAsLastSibling();
            shieldList.Add(icon);
        }

        foreach (var heart in hpList)
        {
            heart.RefreshHP(maxHP, currentHP);
        }
    }
}
