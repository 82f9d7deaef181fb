using System.Numerics;
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Fx;

namespace StarlightDice.Content;

/// <summary>
/// The board units' templates, by the tables' resource names: "GameBoardObject/Hero/{0}", "…/Enemy/{0}" and
/// "…/Obstacle/{0}". Each is the battle's component on a root node with the drawn body from <see cref="UnitLooks"/>.
/// </summary>
public static class UnitTemplates
{
    public static readonly string[] HeroResources = ["Hero_Warrior", "Hero_Guardian", "Hero_Scout"];

    public static readonly string[] EnemyResources =
    [
        "Enemy_Slime_Green", "Enemy_Slime_Blue", "Enemy_Slime_Pink", "Enemy_Slime_Moss", "Enemy_Slime_Sleepy",
        "Enemy_Slime_Moon", "Enemy_Slime_MoonGrandma", "Enemy_Slime_StarKing", "Enemy_Slime_Star",
    ];

    public static readonly string[] ObstacleResources = ["Obstacle_ThornTrap"];

    /// <summary>Every template path this registers.</summary>
    public static IEnumerable<string> Paths =>
        HeroResources.Select(r => string.Format(HeroData.TemplatePath, r))
            .Concat(EnemyResources.Select(r => string.Format(EnemyData.TemplatePath, r)))
            .Concat(ObstacleResources.Select(r => string.Format(ObstacleData.TemplatePath, r)));

    public static void Register()
    {
        // Every hero plays the same turn; they differ in their table row (dice, hp, attack) and their look.
        foreach (var resource in HeroResources)
        {
            Resources.RegisterTemplate(string.Format(HeroData.TemplatePath, resource), () => BuildHero(resource));
        }

        foreach (var resource in EnemyResources)
        {
            Resources.RegisterTemplate(string.Format(EnemyData.TemplatePath, resource), () => BuildSlime(resource));
        }

        Resources.RegisterTemplate(string.Format(ObstacleData.TemplatePath, "Obstacle_ThornTrap"), BuildThornTrap);
    }

    private static Node BuildHero(string resource)
    {
        var root = new Node(resource);
        var hero = root.AddComponent<Hero_Warrior>();
        hero.anim = UnitLooks.AddBody(root, resource, faceLeft: false);

        // The icon of the action being performed, by the head; shown only during the hero's turn.
        var (sign, _, icon) = UnitLooks.AddSign(root, "ActionResult", new Vector2(-0.36f, 0.4f), 0.34f, bubble: null);
        var result = sign.AddComponent<ActionResult>();
        result.actionIcon = icon;
        sign.SetActive(false);
        hero.actionResult = result;
        return root;
    }

    private static Node BuildSlime(string resource)
    {
        var root = new Node(resource);
        var slime = root.AddComponent<Enemy_Slime>();
        slime.anim = UnitLooks.AddBody(root, resource, faceLeft: true);
        slime.anim.Node.AddComponent<FaceTheHero>();
        var (sign, bubble, icon) = UnitLooks.AddSign(root, "Intent", new Vector2(0.32f, 0.36f), 0.32f, "UI/intent_bubble");
        var intent = sign.AddComponent<EnemyIntent>();
        intent.bubble = bubble;
        intent.icon = icon;
        root.AddComponent<EnemyDeathPuff>();
        return root;
    }

    private static Node BuildThornTrap()
    {
        var root = new Node("Obstacle_ThornTrap");
        var trap = root.AddComponent<Obstacle_ThornTrap>();
        // Units walk onto it, so it fills no cell and lies under them.
        trap.isFilledObject = false;
        trap.sortOrder = -1;
        var look = root.AddComponent<ThornTrapLook>();
        look.anim = UnitLooks.AddTrapBody(root, "Obstacle_ThornTrap");
        return root;
    }
}
