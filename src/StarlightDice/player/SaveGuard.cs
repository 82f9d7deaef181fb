using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Storage;
using StarlightDice.Services;

namespace StarlightDice.Player;

/// <summary>
/// Every save point of the game writes the preferences store through here. A write that fails (a full disk, a folder
/// that cannot be written) keeps the record in memory, where the game goes on using it; the next save point tries
/// again. The player is told once per run of failures: not again until a save has gone through and a later one fails.
/// A store held by another copy of the game is not told here: its banner already says so.
/// </summary>
public static class SaveGuard
{
    /// <summary>Seconds of real time between tries of a save that failed, so that it is written once space returns.</summary>
    public const double RetrySeconds = 15;

    private static bool _told;
    private static double _retryAt = double.MaxValue;

    static SaveGuard() => StaticReset.Register(static () => (_told, _retryAt) = (false, double.MaxValue));

    /// <summary>True after the player was told of a failed save and no save has gone through since.</summary>
    public static bool IsFailing => _told;

    /// <summary>Tries a failed save again when its time has come (called every frame; nothing to do while saves work).</summary>
    public static void RetryWhenDue()
    {
        if (_told && Time.RealTime >= _retryAt)
        {
            Flush();
        }
    }

    /// <summary>Writes the store out now; false when it could not (the store has logged why).</summary>
    public static bool Flush()
    {
        if (Preferences.Flush())
        {
            _told = false;
            _retryAt = double.MaxValue;
            return true;
        }

        _retryAt = Time.RealTime + RetrySeconds;

        if (!_told && !Preferences.IsReadOnly)
        {
            _told = true;
            PlayerNotice.Show(FailedText);
        }

        return false;
    }

    /// <summary>The notice in the game's language.</summary>
    public static string FailedText => LocalizingStringManager.SystemLanguage() switch
    {
        "ko" => "저장하지 못했어요.\n저장 공간을 확인해 주세요.\n다음에 다시 저장할게요.",
        "ja" => "保存できませんでした。\n空き容量を確認してください。\n次の機会にもう一度保存します。",
        _ => "The game could not be saved.\nPlease check the free space.\nIt will try again next time.",
    };
}
