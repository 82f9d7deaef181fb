using System.Text.Json;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;

namespace StarlightDice.Desktop.Tests.EndToEnd;

/// <summary>The player's record in a data folder, as the game keeps it: <c>prefs.json</c>, the record under "UserData".</summary>
internal static class SaveFolder
{
    public static string PrefsPath(string dataDir) => Path.Combine(dataDir, PreferencesStore.FileName);

    /// <summary>Writes a record as the game's own save would hold it.</summary>
    public static void Write(string dataDir, UserData record)
    {
        var prefs = new Dictionary<string, string> { [PlayerDataManager.SaveKey] = JsonRecords.ToJson(record) };
        File.WriteAllText(PrefsPath(dataDir), JsonSerializer.Serialize(prefs));
    }

    /// <summary>The record's text as stored, or null when there is no save yet.</summary>
    public static string? RecordText(string dataDir)
    {
        var path = PrefsPath(dataDir);
        if (!File.Exists(path))
        {
            return null;
        }

        var prefs = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
        return prefs is not null && prefs.TryGetValue(PlayerDataManager.SaveKey, out var text) ? text : null;
    }

    /// <summary>The stored record; fails when the file is missing or does not read.</summary>
    public static UserData Read(string dataDir)
    {
        var text = RecordText(dataDir);
        Assert.True(text is not null, $"no saved record in {PrefsPath(dataDir)}");
        return JsonRecords.FromJson<UserData>(text);
    }

    /// <summary>A player who has seen chapter 1's prologue and, unless told otherwise, won its first stage (so the first game's tutorial stays away).</summary>
    public static UserData Veteran(int coins = 0, bool firstStageWon = true)
    {
        var record = new UserData();
        record.commonData.coin = coins;
        record.stageData.showedPrologueChapterList.Add(1);
        if (firstStageWon)
        {
            record.stageData.highScore[1] = 1;
            record.stageData.clearStageList.Add(101);
        }

        return record;
    }

    /// <summary>The progress a player cares about, in one line, for comparing two records.</summary>
    public static string Progress(UserData r) =>
        $"coins {r.commonData.coin}, energy {r.commonData.energy}, stages [{string.Join(",", r.stageData.clearStageList)}], " +
        $"chapters [{string.Join(",", r.stageData.clearChapterList)}], best {{{string.Join(",", r.stageData.highScore.OrderBy(p => p.Key).Select(p => $"{p.Key}:{p.Value}"))}}}";
}
