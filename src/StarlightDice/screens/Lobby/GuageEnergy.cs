using System.Collections;
using System.Globalization;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.UI;
using StarlightDice.Player;

namespace StarlightDice.Screens.Lobby;

/// <summary>
/// The energy gauge: the bar and "energy/cap" follow the energy's change event; the time to the next point ("mm:ss")
/// is read once a second, and shows nothing at the cap or once the period is over.
/// </summary>
public sealed class GuageEnergy : Component
{
    public Image? barEnergy;
    public TextWidget? textEnergy;
    public TextWidget? textRemainTime;

    // Every "mm:ss" there is, made once: the gauge counts down every second without allocating.
    private static readonly string[] RemainTexts = MakeRemainTexts();

    private static readonly WaitForSecondsRealtime OneSecond = new(1f);

    private Action? _sync;
    private RoutineHandle? _refresh;
    private int _shownEnergy = int.MinValue;
    private int _shownCap = int.MinValue;

    protected override void Start()
    {
        SyncEnergyext();
        _sync = SyncEnergyext;
        PlayerDataManager.Instance.AddEvent(PlayerDataManager.EventType.Energy_Change, _sync);
    }

    protected override void OnEnable()
    {
        StopRoutine(_refresh);
        _refresh = StartRoutine(RefreshRemainTime());
    }

    protected override void OnDestroy()
    {
        if (_sync is not null && PlayerDataManager.HasLiveInstance)
        {
            PlayerDataManager.Instance.RemoveEvent(PlayerDataManager.EventType.Energy_Change, _sync);
        }
    }

    public void SyncEnergyext()
    {
        var energy = PlayerDataManager.Instance.GetEnergyAmount();
        var cap = OptionDataManager.GetMaxEnergy();
        if (barEnergy is not null)
        {
            barEnergy.FillAmount = cap > 0 ? (float)energy / cap : 0f;
        }

        if (textEnergy is not null && (energy != _shownEnergy || cap != _shownCap))
        {
            _shownEnergy = energy;
            _shownCap = cap;
            textEnergy.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", energy, cap);
        }
    }

    public IEnumerator RefreshRemainTime()
    {
        while (true)
        {
            if (textRemainTime is not null && PlayerDataManager.Instance.userData is not null)
            {
                var text = RemainText();
                if (!ReferenceEquals(textRemainTime.Text, text))
                {
                    textRemainTime.Text = text;
                }
            }

            yield return OneSecond;
        }
    }

    /// <summary>What the gauge shows for the time left: "mm:ss" (whole hours left out), or nothing.</summary>
    public static string FormatRemain(TimeSpan remain, int energy, int cap)
    {
        if (remain <= TimeSpan.Zero || energy >= cap)
        {
            return "";
        }

        return RemainTexts[(Math.Abs(remain.Minutes) * 60) + Math.Abs(remain.Seconds)];
    }

    private static string RemainText()
    {
        var player = PlayerDataManager.Instance;
        return FormatRemain(player.GetEnergyRecoverRemainTime(), player.GetEnergyAmount(), OptionDataManager.GetMaxEnergy());
    }

    private static string[] MakeRemainTexts()
    {
        var texts = new string[3600];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = new TimeSpan(0, i / 60, i % 60).ToString(@"mm\:ss", CultureInfo.InvariantCulture);
        }

        return texts;
    }
}
