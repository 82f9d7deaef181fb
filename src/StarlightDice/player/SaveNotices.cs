using StarlightDice.Data;

namespace StarlightDice.Player;

/// <summary>What the player is told about a save that could not be read and was kept aside, in the game's language.</summary>
public static class SaveNotices
{
    /// <summary>The notice naming where the copies lie (one per line).</summary>
    public static string KeptAside(string where) => string.Format(System.Globalization.CultureInfo.InvariantCulture,
        LocalizingStringManager.SystemLanguage() switch
        {
            "ko" => "저장된 기록을 읽을 수 없어서\n그대로 따로 보관해 두었어요.\n{0}\n새 기록으로 시작합니다.",
            "ja" => "セーブデータが読み込めなかったため、\nそのまま別に保管しました。\n{0}\n新しいデータで始めます。",
            _ => "Your save could not be read,\nso it was kept aside as it was:\n{0}\nThe game starts with a new save.",
        }, where);

    /// <summary>A record kept under its own key in the preferences file.</summary>
    public static string KeyIn(string key, string? file) => file is null ? key : $"{File(file)} ({key})";

    /// <summary>A file as its folder and its name on two lines, so a long folder does not break the name.</summary>
    public static string File(string path)
    {
        var name = Path.GetFileName(path);
        var folder = path[..^name.Length];
        return folder.Length == 0 ? name : folder + "\n" + name;
    }
}
