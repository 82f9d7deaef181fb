using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Storage;
using StarlightDice.Shell;

namespace StarlightDice.Player;

/// <summary>
/// Owns the player's record: loading and saving it, login days, progress questions, sound switches, coin and energy
/// change events, and what happens when the app goes to the background and comes back. Energy, coins and the
/// reminders are in the other part of this class.
/// </summary>
public sealed partial class PlayerDataManager : ComponentSingleton<PlayerDataManager>
{
    public const string SaveKey = "UserData";

    public UserData? userData;
    public DateTime pauseTime = DateTime.MinValue;
    public RoutineHandle? recoverEnergyRoutine;
    public Dictionary<EventType, DataChangeEvent> eventList = [];

    public enum EventType
    {
        Coin_Change = 0,
        Energy_Change = 1,
    }

    /// <summary>The key the last load kept an unreadable record under; null when the record was read.</summary>
    public string? KeptAsideKey { get; private set; }

    /// <summary>The record, which only exists after <see cref="LoadData"/>.</summary>
    private UserData Data => userData ?? throw new InvalidOperationException("The player record is used before LoadData.");

    // ---- persistence and login -------------------------------------------------------------------------------

    public void LoadData()
    {
        userData = ReadStoredRecord(out var kept);
        KeptAsideKey = kept;
        SetLoginData();
        RecoverEnergy();
    }

    public void SaveData()
    {
        if (userData is null || !ReferenceEquals(_instance, this))
        {
            return;
        }

        Preferences.SetString(SaveKey, JsonRecords.ToJson(userData));
        SaveGuard.Flush();
    }

    public void SetLoginData()
    {
        var data = Data;
        var now = WallClock.Now;
        data.loginData.prevAccessVersion = data.loginData.lastAccessVersion;
        data.loginData.lastAccessVersion = VersionNumberParser.ParseVersionNumber(SystemInfo.AppVersion);
        data.loginData.PrevAccessTime = data.loginData.LastAccessTime;
        data.loginData.LastAccessTime = now;
        if (IsFirstPlay())
        {
            data.loginData.RegisterTime = now;
        }

        if (GetDaySincePrevAccess() > 0)
        {
            data.loginData.loginDayCount++;
            data.dailyData = new UserDailyData();
        }
    }

    public bool IsFirstPlay() => SavedDate.IsNever(Data.loginData.PrevAccessTime);

    /// <summary>Calendar days between the local dates of two times; times of day do not count.</summary>
    public static int GetDayGap(DateTime timeBefore, DateTime timeAfter)
    {
        if (timeBefore.Year == timeAfter.Year)
        {
            return timeAfter.DayOfYear - timeBefore.DayOfYear;
        }

        if (timeAfter.Year < timeBefore.Year)
        {
            return 0;
        }

        return (timeAfter.Date - timeBefore.Date).Days;
    }

    public int GetDaySincePrevAccess() => GetDayGap(Data.loginData.PrevAccessTime, Data.loginData.LastAccessTime);

    public int GetDaySinceInstall() => GetDayGap(Data.loginData.RegisterTime, Data.loginData.LastAccessTime);

    // ---- progress ------------------------------------------------------------------------------------------

    public void StageClear(int chapter, int stage, int mapID)
    {
        var stageData = Data.stageData;
        stageData.highScore.TryAdd(chapter, 0);
        if (stageData.highScore[chapter] < stage)
        {
            stageData.highScore[chapter] = stage;
        }

        AddOnce(stageData.clearStageList, mapID);
    }

    public bool IsClearStage(int mapID) => Data.stageData.clearStageList.Contains(mapID);

    public int GetBestScore(int chapter) => Data.stageData.highScore.GetValueOrDefault(chapter);

    public bool CanPlayChapter(int chapter)
    {
        if (chapter == 1)
        {
            return true;
        }

        return GameDataManager.GetChapterData(chapter) is not null && Data.stageData.clearChapterList.Contains(chapter - 1);
    }

    public void ClearChapter(int chapter) => AddOnce(Data.stageData.clearChapterList, chapter);

    public bool IsClearedChapter(int chapter) => Data.stageData.clearChapterList.Contains(chapter);

    public bool IsShowedPrologue(int chapter) => Data.stageData.showedPrologueChapterList.Contains(chapter);

    public void ShowPrologue(int chapter) => AddOnce(Data.stageData.showedPrologueChapterList, chapter);

    public bool IsShowedEpilogue(int chapter) => Data.stageData.showedEpilogueChapterList.Contains(chapter);

    public void ShowEpilogue(int chapter) => AddOnce(Data.stageData.showedEpilogueChapterList, chapter);

    // ---- settings ------------------------------------------------------------------------------------------

    // Sound asks before the boot has loaded the record; a new record has both switches on.
    public bool IsSFXOn() => userData?.settingData.SFXOn ?? true;

    public bool IsBGMOn() => userData?.settingData.BGMOn ?? true;

    public void SetSFXOn(bool isOn) => Data.settingData.SFXOn = isOn;

    public void SetBGMOn(bool isOn)
    {
        Data.settingData.BGMOn = isOn;
        Audio.SoundManager.Instance.SetBGMOn(isOn);
    }

    // ---- events --------------------------------------------------------------------------------------------

    public void AddEvent(EventType type, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!eventList.TryGetValue(type, out var chain))
        {
            chain = new DataChangeEvent();
            eventList[type] = chain;
        }

        chain.Add(action);
    }

    public void RemoveEvent(EventType type, Action action)
    {
        if (eventList.TryGetValue(type, out var chain))
        {
            chain.RemoveLast(action);
        }
    }

    public void PlayEvent(EventType type)
    {
        if (eventList.TryGetValue(type, out var chain))
        {
            chain.Invoke();
        }
    }

    // ---- app lifecycle -------------------------------------------------------------------------------------

    // A save that failed (a full disk) is tried again on its own, so it is written once there is room.
    protected override void Update()
    {
        if (ReferenceEquals(_instance, this))
        {
            SaveGuard.RetryWhenDue();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveData();
            pauseTime = WallClock.Now;
            ScheduleReminders();
            return;
        }

        if (userData is not null && !SavedDate.IsNever(pauseTime) && (WallClock.Now - pauseTime).TotalMinutes >= 30.0)
        {
            SetLoginData();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (focused)
        {
            CancelReminders();
        }
    }

    protected override void OnApplicationQuit() => SaveData();

    // ---- helpers -------------------------------------------------------------------------------------------

    /// <summary>
    /// The stored record, or a new one. Unreadable text is never fatal: it is kept under a backup key named with
    /// the time, so nothing is lost, and the player starts with a new record instead of a game that never boots.
    /// </summary>
    private static UserData ReadStoredRecord(out string? keptAside)
    {
        keptAside = null;
        var text = Preferences.GetString(SaveKey, "");
        if (string.IsNullOrEmpty(text))
        {
            return new UserData();
        }

        try
        {
            var read = JsonRecords.FromJson<UserData>(text);
            read.FillMissing();
            return read;
        }
        catch (Exception ex)
        {
            // Any failure of the stored text, not only the reader's own (a lone surrogate fails as an ArgumentException).
            var backupKey = BackupKeyFor(WallClock.Now);
            keptAside = backupKey;
            Preferences.SetString(backupKey, text);
            SaveGuard.Flush();
            Log.Error($"The saved player record is unreadable ({ex.Message}); kept it under the key \"{backupKey}\" " +
                      $"in {Preferences.Current.FilePath ?? "the preferences store"} and started a new record.");
            return new UserData();
        }
    }

    internal static string BackupKeyFor(DateTime now)
    {
        var stem = $"{SaveKey}.unreadable-{now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture)}";
        var key = stem;
        for (var n = 2; Preferences.HasKey(key); n++)
        {
            key = $"{stem}-{n}";
        }

        return key;
    }

    private static void AddOnce(List<int> list, int value)
    {
        if (!list.Contains(value))
        {
            list.Add(value);
        }
    }

    /// <summary>Listeners of one event, called in the order they were added.</summary>
    public sealed class DataChangeEvent
    {
        private readonly List<Action> _actions = [];

        public int Count => _actions.Count;

        public void Add(Action action) => _actions.Add(action);

        /// <summary>Removes the last occurrence of an equal callback (same target and method).</summary>
        public void RemoveLast(Action action)
        {
            var index = _actions.LastIndexOf(action);
            if (index >= 0)
            {
                _actions.RemoveAt(index);
            }
        }

        public void Invoke()
        {
            // A listener may unsubscribe while being called.
            foreach (var action in _actions.ToArray())
            {
                action();
            }
        }
    }
}
