using System.Globalization;
using System.Numerics;
using StarlightDice.Engine;
using StarlightDice.Engine.UI;
using StarlightDice.Player;

namespace StarlightDice.Screens.Lobby;

/// <summary>
/// The coin count with the player's group separators ("N0"), following the coins' change event: a change counts
/// the number over to the new amount in <see cref="CountSeconds"/> with a small swell, so a gain or a spend is seen.
/// </summary>
public sealed class CoinText : Component
{
    public const float CountSeconds = 0.5f;

    public TextWidget? textJewel;
    /// <summary>
    /// Read only in Start; changing it later neither subscribes nor unsubscribes.
    /// </summary>
    public bool isAutoText = true;

    private Action? _sync;
    private int _from;
    private int _to;
    private int _shown;

    // Real seconds into the count; negative while none runs.
    private float _elapsed = -1f;

    /// <summary>A change is being counted over.</summary>
    public bool IsCounting => _elapsed >= 0f;

    protected override void Awake() => textJewel = Node.GetComponent<TextWidget>();

    protected override void Start()
    {
        SyncJewelText();
        if (isAutoText)
        {
            _sync = CountToAmount;
            PlayerDataManager.Instance.AddEvent(PlayerDataManager.EventType.Coin_Change, _sync);
        }
    }

    protected override void OnDestroy()
    {
        // The live check comes before Instance is used, since the manager may already be gone at
        // teardown.
        if (_sync is not null && PlayerDataManager.HasLiveInstance)
        {
            PlayerDataManager.Instance.RemoveEvent(PlayerDataManager.EventType.Coin_Change, _sync);
        }
    }

    public void SyncJewelText()
    {
        _elapsed = -1f;
        Node.LocalScale = Vector3.One;
        SetText(PlayerDataManager.Instance.GetCoinAmount());
    }

    /// <summary>Counts from the number shown to the coins now.</summary>
    public void CountToAmount()
    {
        _from = _shown;
        _to = PlayerDataManager.Instance.GetCoinAmount();
        _elapsed = _from == _to ? -1f : 0f;
    }

    // Idle frames set nothing; only a running count writes the text, once per new number.
    protected override void Update()
    {
        if (_elapsed < 0f)
        {
            return;
        }

        _elapsed += Time.UnscaledDeltaTime;
        var t = Math.Clamp(_elapsed / CountSeconds, 0f, 1f);
        var value = (int)Math.Round(_from + ((double)_to - _from) * (1 - ((1 - t) * (1 - t))));
        if (value != _shown)
        {
            SetText(value);
        }

        Node.LocalScale = Vector3.One * (1f + (0.18f * MathF.Sin(MathF.PI * t)));
        if (t >= 1f)
        {
            SetText(_to);
            Node.LocalScale = Vector3.One;
            _elapsed = -1f;
        }
    }

    public void SetText(int jewel)
    {
        _shown = jewel;
        if (textJewel is not null)
        {
            textJewel.Text = jewel.ToString("N0", CultureInfo.CurrentCulture);
        }
    }

    /// <summary>The shown number without its commas; 0 when it does not read as one.</summary>
    public int GetCurrentTextInt() =>
        int.TryParse(textJewel?.Text.Replace(",", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
