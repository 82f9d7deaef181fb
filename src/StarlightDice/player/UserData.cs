using System.Text.Json.Serialization;
using StarlightDice.Engine.Storage;

namespace StarlightDice.Player;

/// <summary>The player's saved record, one JSON text in the preferences store.</summary>
public sealed class UserData
{
    public UserCommonData commonData = new();
    public UserDailyData dailyData = new();
    public UserLoginData loginData = new();
    public UserSettingData settingData = new();
    public UserStageData stageData = new();
    public UserHeroData heroData = new();

    /// <summary>Battle counts, bests and the daily challenge; absent from records older than it.</summary>
    public UserRunsData runsData = new();

    /// <summary>A stored null (hand-edited or damaged text) becomes the part's defaults instead of a crash later.</summary>
    internal void FillMissing()
    {
        commonData ??= new UserCommonData();
        dailyData ??= new UserDailyData();
        loginData ??= new UserLoginData();
        settingData ??= new UserSettingData();
        stageData ??= new UserStageData();
        runsData ??= new UserRunsData();
        runsData.FillMissing();
        commonData.energyRecoverStartTime ??= "";

        // No rule spends below 0; a stored negative count would only lock the player out of playing.
        commonData.energy = Math.Max(0, commonData.energy);
        loginData.registerTime ??= "";
        loginData.prevAccessTime ??= "";
        loginData.lastAccessTime ??= "";
        stageData.clearStageList ??= [];
        stageData.clearChapterList ??= [];
        stageData.highScore ??= new DictionaryOfIntAndint();
        stageData.showedPrologueChapterList ??= [];
        stageData.showedEpilogueChapterList ??= [];
        heroData ??= new UserHeroData();
        heroData.unlockedHeroList ??= [];
        heroData.introducedHeroList ??= [];
    }
}

public sealed class UserCommonData
{
    [JsonConverter(typeof(SaturatingInt32Converter))]
    public int coin;

    // A new record starts full whatever the cap option says.
    [JsonConverter(typeof(SaturatingInt32Converter))]
    public int energy = 20;

    public bool isRated;

    public string energyRecoverStartTime = "";

    /// <summary>
    /// Left out of the JSON because the text field already carries the value.
    /// </summary>
    [JsonIgnore]
    public DateTime EnergyRecoverStartTime
    {
        get => SavedDate.Parse(energyRecoverStartTime);
        // The text stops at whole seconds, so 10:00:00.750 reads back as 10:00:00.
        set => energyRecoverStartTime = SavedDate.ToText(value);
    }
}

/// <summary>Daily counters; replaced by a new one on every new login day.</summary>
public sealed class UserDailyData;

public sealed class UserLoginData
{
    public int loginDayCount;
    public int prevAccessVersion;
    public int lastAccessVersion;
    public string registerTime = "";
    /// <summary>
    /// SetLoginData copies the last access here before overwriting it; a year-1 result marks the
    /// first play.
    /// </summary>
    public string prevAccessTime = "";
    public string lastAccessTime = "";

    [JsonIgnore]
    public DateTime RegisterTime
    {
        get => SavedDate.Parse(registerTime);
        set => registerTime = SavedDate.ToText(value);
    }

    [JsonIgnore]
    public DateTime PrevAccessTime
    {
        get => SavedDate.Parse(prevAccessTime);
        set => prevAccessTime = SavedDate.ToText(value);
    }

    [JsonIgnore]
    public DateTime LastAccessTime
    {
        get => SavedDate.Parse(lastAccessTime);
        set => lastAccessTime = SavedDate.ToText(value);
    }
}

public sealed class UserSettingData
{
    public bool SFXOn = true;
    public bool BGMOn = true;
}

public sealed class UserStageData
{
    /// <summary>
    /// Holds map ids, not stage numbers; StageClear adds each id once.
    /// </summary>
    public List<int> clearStageList = [];
    public List<int> clearChapterList = [];
    /// <summary>
    /// Maps a chapter to its highest cleared stage: clearing 3 and then 2 leaves 3.
    /// </summary>
    public DictionaryOfIntAndint highScore = new();
    public List<int> showedPrologueChapterList = [];
    public List<int> showedEpilogueChapterList = [];
}
