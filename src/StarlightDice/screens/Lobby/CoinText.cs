/*
 * Writes the player's coin amount into the TextWidget of its own node, once in Start and, with
 * isAutoText set, again on each Coin_Change event until the component is destroyed.
 */
using System.Globalization;
using StarlightDice.Engine;
using StarlightDice.Engine.UI;
using StarlightDice.Player;

namespace StarlightDice.Screens.Lobby;

/// <summary>The coin count with the player's group separators ("N0"), following the coins' change event.</summary>
public sealed class CoinText : Component
{
    public TextWidget? textJewel;
    /// <summary>
    /// Read only in Start; changing it later neither subscribes nor unsubscribes.
    /// </summary>
    public bool isAutoText = true;

    /// <summary>
    /// Holds the subscribed delegate so OnDestroy can remove that same one; null means there was no
    /// subscription.
    /// </summary>
    private Action? _sync;

    protected override void Awake() => textJewel = Node.GetComponent<TextWidget>();

    protected override void Start()
    {
        SyncJewelText();
        if (isAutoText)
        {
            _sync = SyncJewelText;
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

    public void SyncJewelText() => SetText(PlayerDataManager.Instance.GetCoinAmount());

    public void SetText(int jewel)
    {
        if (textJewel is not null)
        {
            textJewel.Text = jewel.ToString("N0", CultureInfo.CurrentCulture);
        }
    }

    /// <summary>The shown number without its commas; 0 when it does not read as one.</summary>
    public int GetCurrentTextInt() =>
        int.TryParse(textJewel?.Text.Replace(",", "", StringComparison.Ordinal), NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) ? value : 0;
}
