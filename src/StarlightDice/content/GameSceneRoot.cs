using System.Globalization;
using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;

namespace StarlightDice.Content;

/// <summary>
/// The game scene's root: the back key (when no popup is open) and the option button open the in-game option popup. It also says
/// in the log where the hero stands on screen and which animation state it enters (the window tests read both),
/// and applies the setting "game.timeScale" (slow motion for looking at the animations).
/// </summary>
public sealed class GameSceneRoot : SceneClass
{
    public Button? optionButton;

    private int _frames;
    private string? _heroState;
    private GameState? _phase;
    private int _slotTurns;

    // One message per state, made once: a battle logs its hero's states without allocating each time.
    private readonly Dictionary<string, string> _poseMessages = new(StringComparer.Ordinal);

    protected override void Start()
    {
        base.Start();
        optionButton?.OnClick.AddListener(OpenOption);

        // The player's animation speed; the test setting below replaces it.
        Player.GameOptions.ApplyTimeScale();
        var scale = Settings.Get("game.timeScale", "");
        if (scale.Length > 0)
        {
            if (float.TryParse(scale, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s is >= 0.05f and <= 4f)
            {
                Time.TimeScale = s;
            }
            else
            {
                Log.Warning($"game.timeScale must be a number from 0.05 to 4, not '{scale}'.");
            }
        }
    }

    /// <summary>The battle is loaded: its music starts under the reveal.</summary>
    public override void OnSceneShow()
    {
        base.OnSceneShow();
        Services.Ads.AdNetworkManager.Instance.ShowBannerAd();
        Audio.SoundManager.Instance.PlayBGM(Audio.E_BGM.bgm_game_1, 0.5f);
    }

    /// <summary>The transition has uncovered the battle.</summary>
    public override void OnSceneLoadComplete() => Log.Info("Game: shown.");

    protected override void LateUpdate()
    {
        if (!GameManager.HasLiveInstance)
        {
            return;
        }

        var manager = GameManager.Instance;
        if (manager.gameSequence is { Length: > 0 } sequence && sequence[manager.sequenceIndex] is var phase && !ReferenceEquals(phase, _phase))
        {
            _phase = phase;
            if (phase is GameState_SlotTurn && !phase.isTurnEnd)
            {
                Log.Info($"Slot turn {++_slotTurns}");
            }
        }

        if (manager.hero?.anim?.CurrentStateName is { } state && !ReferenceEquals(state, _heroState))
        {
            _heroState = state;
            if (!_poseMessages.TryGetValue(state, out var message))
            {
                message = "Hero pose: " + state;
                _poseMessages[state] = message;
            }

            Log.Info(message);
        }
    }

    public override void OnPressEscapeButton() => OpenOption();

    protected override void Update()
    {
        base.Update();
        if (++_frames == 5 && GameManager.HasLiveInstance)
        {
            // The first frames build the font atlases; the window tests wait for this line.
            var manager = GameManager.Instance;
            var where = manager.hero is { } hero && manager.gameCamera is { } camera ? camera.WorldToScreenPoint(hero.Node.Position) : default;
            var cell = manager.gameCamera?.PixelsPerUnit * GameSettings.cellSize ?? 0;
            var option = default(System.Numerics.Vector2);
            if (optionButton?.Node.GetComponent<RectTransform>() is { } rt && optionButton.Node.GetComponentInParent<Canvas>() is { } canvas)
            {
                option = canvas.WorldToScreen(new System.Numerics.Vector3(rt.GetWorldRect().Center, 0));
            }

            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Game scene ready: chapter {manager.currentChapter}, {manager.stageText}, {manager.enemies.Count} enemies; hero at screen {where.X:F0},{where.Y:F0}, cell {cell:F0} px; option at screen {option.X:F0},{option.Y:F0}."));
        }
    }

    private void OpenOption()
    {
        if (GameManager.HasLiveInstance)
        {
            GameManager.Instance.OpenOptionPopup();
            Log.Info($"Game: option asked; top popup {(UI.PopupManager.HasLiveInstance ? UI.PopupManager.Instance.GetCurrentPopupType() : UI.E_Popup.Null)}.");
        }
    }
}
