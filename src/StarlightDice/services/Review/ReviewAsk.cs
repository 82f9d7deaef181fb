using System.Collections;
using System.Text.Json;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;
using StarlightDice.Shell;
using StarlightDice.UI;

namespace StarlightDice.Services.Review;

/// <summary>The player's answer to the rating ask.</summary>
public enum ReviewAnswer
{
    Rate,
    Later,
    Never,
}

/// <summary>
/// When and how the desktop asks for a rating: at most once per app version, never again after Rate (the record's
/// <c>isRated</c>) or Never, and only when a page to rate the game on is set. What was answered is kept beside the
/// player's record, under its own key, so records written before it load as they are.
/// </summary>
public static class ReviewAsk
{
    public const string StateKey = "ReviewAsk";

    /// <summary>Real seconds between the request and the ask: the chapter-clear popup comes first.</summary>
    public const float Delay = 2f;

    private static bool _pending;

    static ReviewAsk() => StaticReset.Register(static () => _pending = false);

    /// <summary>The kept state: the version last asked in and whether the player said never.</summary>
    public sealed class State
    {
        public string askedVersion = "";

        public bool never;
    }

    public static State Load()
    {
        var json = Preferences.GetString(StateKey, "");
        if (json.Length == 0)
        {
            return new State();
        }

        try
        {
            return JsonRecords.FromJson<State>(json) ?? new State();
        }
        catch (Exception e) when (e is JsonRecordException or JsonException or FormatException or InvalidOperationException or NotSupportedException)
        {
            // A damaged note only means the player may be asked once more.
            Log.Warning($"The kept review ask ({StateKey}) cannot be read ({e.Message}); it starts over.");
            return new State();
        }
    }

    private static void Save(State state)
    {
        Preferences.SetString(StateKey, JsonRecords.ToJson(state));
        Preferences.Flush();
    }

    private static bool IsRated => PlayerDataManager.HasLiveInstance && PlayerDataManager.Instance.userData?.commonData.isRated == true;

    /// <summary>Why no ask would be shown now, or null when it would.</summary>
    public static string? WhyNot()
    {
        if (StoreSettings.DesktopUrl is null)
        {
            return $"no page to rate the game on ({StoreSettings.DesktopUrlKey})";
        }

        if (IsRated)
        {
            return "the player has rated it";
        }

        var state = Load();
        if (state.never)
        {
            return "the player said never";
        }

        return state.askedVersion == SystemInfo.AppVersion ? $"asked already in version {state.askedVersion}" : null;
    }

    /// <summary>
    /// Asks, a moment from now, when it may; <paramref name="callback"/> runs once the player has answered, or at
    /// once when there is nothing to ask.
    /// </summary>
    public static void Request(Action? callback)
    {
        var reason = _pending ? "an ask is on its way" : WhyNot();
        if (reason is not null)
        {
            Log.Info($"Store review: not asked ({reason}).");
            callback?.Invoke();
            return;
        }

        _pending = true;
        StaticRoutine.DoRoutine(AskSoon(callback));
    }

    private static IEnumerator AskSoon(Action? callback)
    {
        yield return new WaitForSecondsRealtime(Delay);
        while (SceneControlManager.HasLiveInstance && SceneControlManager.Instance.IsSwitching)
        {
            yield return null;
        }

        _pending = false;
        if (!PopupManager.HasLiveInstance || WhyNot() is not null
            || PopupManager.Instance.Open(E_Popup.PopupReviewAsk, null) is not PopupReviewAsk popup)
        {
            callback?.Invoke();
            yield break;
        }

        var state = Load();
        state.askedVersion = SystemInfo.AppVersion;
        Save(state);
        Log.Info($"Store review: asked in version {state.askedVersion}.");
        popup.answered = answer =>
        {
            Answered(answer);
            callback?.Invoke();
        };
    }

    /// <summary>Keeps the answer; Rate opens the page.</summary>
    public static void Answered(ReviewAnswer answer)
    {
        Log.Info($"Store review: the player answered {answer.ToString().ToLowerInvariant()}.");
        switch (answer)
        {
            case ReviewAnswer.Rate:
                if (PlayerDataManager.HasLiveInstance && PlayerDataManager.Instance.userData is { } record)
                {
                    record.commonData.isRated = true;
                    PlayerDataManager.Instance.SaveData();
                }

                if (StoreSettings.DesktopUrl is { } url)
                {
                    StorePage.Open(url);
                }

                break;
            case ReviewAnswer.Never:
                var state = Load();
                state.never = true;
                Save(state);
                break;
        }
    }
}
