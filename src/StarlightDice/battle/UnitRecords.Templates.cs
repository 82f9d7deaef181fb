using StarlightDice.Data;
using StarlightDice.Engine;

namespace StarlightDice.Battle;

// Template lookups of the unit records. Each call loads the template by its path; callers ask once per placed object.

public sealed partial class HeroData
{
    public const string TemplatePath = "GameBoardObject/Hero/{0}";

    /// <summary>The hero part of the template named by the hero row's resource_name; none when there is no template.</summary>
    public Hero? GetHeroTemplate() =>
        Resources.Load<Node>(string.Format(TemplatePath, GameDataManager.GetSpecHero(specID).resource_name))?.GetComponent<Hero>();
}

public sealed partial class EnemyData
{
    public const string TemplatePath = "GameBoardObject/Enemy/{0}";

    public Enemy? GetEnemyTemplate() =>
        Resources.Load<Node>(string.Format(TemplatePath, GameDataManager.GetSpecEnemy(specID).resource_name))?.GetComponent<Enemy>();
}

public sealed partial class ObstacleData
{
    public const string TemplatePath = "GameBoardObject/Obstacle/{0}";

    public Obstacle? GetObstacleTemplate() =>
        Resources.Load<Node>(string.Format(TemplatePath, GameDataManager.GetSpecObstacle(specID).resource_name))?.GetComponent<Obstacle>();
}

public sealed partial class ActionData
{
    /// <summary>Resource path of the face's picture: "ActionIcon/{action_name}".</summary>
    public string GetActionSpritePath() => "ActionIcon/" + GameDataManager.GetSpecAction(action_id).action_name;

    /// <summary>The face's picture from the icon catalogue; none when there is no picture.</summary>
    public Engine.Rendering.Picture? GetActionSprite() => Fx.ResourceManager.Instance.GetActionIcon(GameDataManager.GetSpecAction(action_id).action_name);
}
