using StarlightDice.Data;

namespace StarlightDice.Battle;

// Small records that say which hero, enemy, obstacle and action a board object stands for. They carry ids
// and levels only; names, numbers and templates come from the catalogue. Partial so that the battle can add
// its template lookups beside them.

/// <summary>One die face: an action of the action table at a level.</summary>
[Serializable]
public sealed partial class ActionData
{
    public int level;
    public int action_id;

    public ActionData(int action_id, int level)
    {
        this.action_id = action_id;
        this.level = level;
    }

    public ActionData(ActionData data)
        : this(data.action_id, data.level)
    {
    }
}

/// <summary>One hero die: its faces in face order.</summary>
[Serializable]
public sealed partial class SlotReelData
{
    public ActionData[] actionList;

    /// <summary>Keeps the given array (no copy).</summary>
    public SlotReelData(ActionData[] actionList)
    {
        this.actionList = actionList;
    }

    public SlotReelData(SlotReelData data)
    {
        actionList = new ActionData[data.actionList.Length];
        for (var i = 0; i < actionList.Length; i++)
        {
            actionList[i] = new ActionData(data.actionList[i]);
        }
    }
}

/// <summary>The hero: its hero-table id and its dice in die order.</summary>
[Serializable]
public sealed partial class HeroData
{
    public int specID;
    public SlotReelData[] reelData;

    public HeroData()
    {
        reelData = [];
    }

    /// <summary>Keeps the given array (no copy).</summary>
    public HeroData(int specID, SlotReelData[] reelData)
    {
        this.specID = specID;
        this.reelData = reelData;
    }

    /// <summary>A deep copy: changing the copy's dice never reaches the original.</summary>
    public HeroData(HeroData data)
    {
        specID = data.specID;
        reelData = new SlotReelData[data.reelData.Length];
        for (var i = 0; i < reelData.Length; i++)
        {
            reelData[i] = new SlotReelData(data.reelData[i]);
        }
    }

    public int GetMaxHP() => GameDataManager.GetSpecHero(specID).hp;

    public int GetAtk() => GameDataManager.GetSpecHero(specID).atk;
}

/// <summary>An enemy of a stage map. Its level is handed to its actions; it changes no number.</summary>
public sealed partial class EnemyData
{
    public EnemyData(int specID, int level)
    {
        this.specID = specID;
        this.level = level;
    }

    public int level { get; }

    public int specID { get; }

    public int GetMaxHP() => GameDataManager.GetSpecEnemy(specID).hp;

    public int GetAtk() => GameDataManager.GetSpecEnemy(specID).atk;
}

/// <summary>An obstacle of a stage map. The level is stored; no rule uses it.</summary>
public sealed partial class ObstacleData
{
    public ObstacleData(int specID, int level)
    {
        this.specID = specID;
        this.level = level;
    }

    public int level { get; }

    public int specID { get; }
}
