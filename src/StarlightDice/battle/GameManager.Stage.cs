using System.Globalization;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Shell;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Platform;
using StarlightDice.Player;
using StarlightDice.Screens;

namespace StarlightDice.Battle;

// Building a stage: the map, its units, the camera, the stage label, and the dialog and tutorial hooks.
public abstract partial class GameManager
{
    /// <summary>Builds the first stage and starts the battle; once, when the component starts.</summary>
    public void InitGame()
    {
        // The lobby hands over the chosen hero; a battle opened without the lobby plays the warrior.
        if (InGameDataStorage.selectedHero is null)
        {
            SetTestData();
        }

        SetTotalMapIDList();
        var mapData = GetCurrentStageMapData()
            ?? throw new GameDataException(string.Create(CultureInfo.InvariantCulture, $"{currentChapter}챕터에는 스테이지 맵이 없습니다"));
        SetCamera();
        ChangeMap(mapData);
        SpawnHero(mapData);
        Log.Info($"Battle: hero {hero?.heroData?.specID} with hp {hero?.GetMaxHP()} and attack {hero?.GetAtk()}.");
        GameStart();
        if (!EnemiesMissing && !PlayStartDialog())
        {
            StartTutorial();
        }

        PlayEvent(EventType.Init_Game);
    }

    public void SetTestData() => InGameDataStorage.SetSelectedHero(GetTestHeroData());

    /// <summary>The warrior: hero 1 with three six-faced dice, every face at level 1 (also the dice of a hero row without its own).</summary>
    public static HeroData GetTestHeroData()
    {
        static SlotReelData Die(params int[] ids)
        {
            var faces = new ActionData[ids.Length];
            for (var i = 0; i < ids.Length; i++)
            {
                faces[i] = new ActionData(ids[i], 1);
            }

            return new SlotReelData(faces);
        }

        return new HeroData(1, [Die(1, 8, 2, 3, 4, 5), Die(1, 7, 6, 6, 6, 6), Die(1, 8, 2, 3, 4, 5)]);
    }

    private void SetTotalMapIDList()
    {
        // A daily plays its own maps under chapter 0, which has no row: its stage count is its maps'.
        if (InGameDataStorage.daily is { } daily)
        {
            currentChapter = 0;
            totalMapIDList = [.. daily.MapIds];
            return;
        }

        currentChapter = InGameDataStorage.selectedChapter;
        totalMapIDList = GameDataManager.GetTotalChapterMapIDList(currentChapter);
    }

    /// <summary>A new record of the current stage's map; none past the chapter's last map.</summary>
    public MapData? GetCurrentStageMapData() =>
        stageClearCount >= 0 && stageClearCount < totalMapIDList.Count ? GameDataManager.GetMapData(totalMapIDList[stageClearCount]) : null;

    /// <summary>
    /// The scene's camera size is the size for the reference aspect; a narrower screen sees more height so the
    /// board's width still fits.
    /// </summary>
    private void SetCamera()
    {
        if (gameCamera is null)
        {
            return;
        }

        var referenceAspect = Screen.DesignWidth / (float)Screen.DesignHeight;
        var screenAspect = Screen.Width / (float)Screen.Height;
        if (screenAspect < referenceAspect)
        {
            gameCamera.OrthographicSize *= referenceAspect / screenAspect;
        }
    }

    /// <summary>Clears the board and lays out a map. The hero, if any, moves to the new start cell with its hp as it is.</summary>
    public void ChangeMap(MapData mapData)
    {
        _clearCounted = false;
        BoardClear();
        var board = GameBoard.Instance;
        board.InitGameBoard(mapData);
        if (hero is not null)
        {
            hero.ResetAnimation();
            board.ResetHeroPos(mapData.startPos, hero);
        }

        SpawnMapEnemies(mapData);
        SpawnMapObstacles(mapData);
    }

    /// <summary>The previous stage's units go back to the pool; their cells go with the board's next rebuild.</summary>
    private void BoardClear()
    {
        var pool = ObjectGenerator.Instance;
        while (enemies.Count > 0)
        {
            pool.UnActiveObject(enemies[0].Node);
            enemies.RemoveAt(0);
        }

        while (obstacles.Count > 0)
        {
            pool.UnActiveObject(obstacles[0].Node);
            obstacles.RemoveAt(0);
        }
    }

    private void SpawnHero(MapData mapData)
    {
        var data = InGameDataStorage.GetSelectedHeroDataClone();
        if (GameBoard.Instance.SpawnBoardObject(mapData.startPos, data.GetHeroTemplate()) is not Hero placed)
        {
            hero = null;
            throw new GameDataException(string.Create(CultureInfo.InvariantCulture,
                $"{data.specID}번 영웅을 시작 자리 {mapData.startPos}에 놓을 수 없습니다"));
        }

        hero = placed;
        hero.SetHeroData(data);
        gameSequence = hero.GetGameSequence();
        SetHeroHpBar();
    }

    // A unit that cannot be placed is logged and left out; the rest of the map is still laid out.
    private void SpawnMapEnemies(MapData mapData)
    {
        EnemiesMissing = false;
        if (mapData.enemies is null)
        {
            return;
        }

        foreach (var (pos, data) in mapData.enemies)
        {
            try
            {
                SpawnEnemy(pos, data);
            }
            catch (GameDataException e)
            {
                Log.Error(e.Message, e);
            }
        }

        // Listed enemies of which none could be placed: not a won stage but broken data (see the game loop).
        EnemiesMissing = mapData.enemies.Count > 0 && enemies.Count == 0;
    }

    /// <summary>The current map lists enemies but none of them could be placed.</summary>
    public bool EnemiesMissing { get; private set; }

    private void SpawnMapObstacles(MapData mapData)
    {
        if (mapData.obstacles is null)
        {
            return;
        }

        foreach (var (pos, data) in mapData.obstacles)
        {
            try
            {
                SpawnObstacle(pos, data);
            }
            catch (GameDataException e)
            {
                Log.Error(e.Message, e);
            }
        }
    }

    private void SpawnEnemy(GamePos pos, EnemyData data)
    {
        if (GameBoard.Instance.SpawnBoardObject(pos, data.GetEnemyTemplate()) is not Enemy placed)
        {
            throw new GameDataException(string.Create(CultureInfo.InvariantCulture, $"{data.specID}번 적을 {pos} 자리에 놓을 수 없습니다"));
        }

        try
        {
            placed.SetEnemyData(data);
        }
        catch
        {
            GameBoard.Instance.RemoveBoardObject(placed);
            throw;
        }

        enemies.Add(placed);
    }

    private void SpawnObstacle(GamePos pos, ObstacleData data)
    {
        if (GameBoard.Instance.SpawnBoardObject(pos, data.GetObstacleTemplate()) is not Obstacle placed)
        {
            throw new GameDataException(string.Create(CultureInfo.InvariantCulture, $"{data.specID}번 장애물을 {pos} 자리에 놓을 수 없습니다"));
        }

        placed.SetObstacleData(data);
        obstacles.Add(placed);
    }

    /// <summary>"STAGE {n}/{m}": the stage being played and the chapter's stage count.</summary>
    public void SetTextStage()
    {
        var count = GameDataManager.GetChapterData(currentChapter)?.stage_count ?? totalMapIDList.Count;
        stageText = string.Create(CultureInfo.InvariantCulture, $"STAGE {stageClearCount + 1}/{count}");
        if (textStage is not null)
        {
            LocalizingStringManager.Instance.SetTextString(textStage, stageText);
        }
    }

    /// <summary>Opens the stage's start dialog unless a popup is open or the stage was cleared before; true when it opened.</summary>
    public bool PlayStartDialog()
    {
        if (popups is null || popups.IsPopupOpen)
        {
            return false;
        }

        return OpenStageDialog(static spec => spec.start_dialog, StartTutorial);
    }

    /// <summary>Opens the stage's end dialog with <paramref name="action"/> as its end; true when it opened.</summary>
    public bool PlayEndDialog(Action action) => popups is not null && OpenStageDialog(static spec => spec.end_dialog, action);

    private bool OpenStageDialog(Func<SpecMap, int> dialogOf, Action onEnd)
    {
        if (stageClearCount < 0 || stageClearCount >= totalMapIDList.Count)
        {
            return false;
        }

        // The story belongs to the chapters: a daily's maps tell none of it.
        var mapID = totalMapIDList[stageClearCount];
        if (InGameDataStorage.daily is not null || PlayerDataManager.Instance.IsClearStage(mapID))
        {
            return false;
        }

        // A group without lines would close at once without its end, and a stage clear waiting on it would never come.
        var group = dialogOf(GameDataManager.GetSpecMapData(mapID));
        if (group == 0 || GameDataManager.GetDialog(group) is not { Count: > 0 })
        {
            return false;
        }

        popups!.OpenCharacterDialog(group, onEnd);
        return true;
    }

    public void StartTutorial() => GetPlayableTutorial()?.StartTutorial();

    public ITutorial? GetPlayableTutorial()
    {
        foreach (var tutorial in gameTutorialList)
        {
            if (tutorial.CanPlayTutorial())
            {
                return tutorial;
            }
        }

        return null;
    }
}
