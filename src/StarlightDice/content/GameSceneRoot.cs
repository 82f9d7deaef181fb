using StarlightDice.Battle;
using StarlightDice.Engine;
using StarlightDice.Engine.Diagnostics;
using StarlightDice.Engine.Input;
using StarlightDice.Engine.UI;

namespace StarlightDice.Content;

/// <summary>The game scene's own input: the back key and the option button open the in-game option popup.</summary>
public sealed class GameSceneRoot : Component
{
    public Button? optionButton;

    private int _frames;

    protected override void Start() => optionButton?.OnClick.AddListener(OpenOption);

    protected override void Update()
    {
        if (++_frames == 5 && GameManager.HasLiveInstance)
        {
            // The first frames build the font atlases; the window tests wait for this line.
            var manager = GameManager.Instance;
            Log.Info($"Game scene ready: chapter {manager.currentChapter}, {manager.stageText}, {manager.enemies.Count} enemies.");
        }

        if (Input.BackKeyDown)
        {
            OpenOption();
        }
    }

    private void OpenOption()
    {
        if (GameManager.HasLiveInstance)
        {
            GameManager.Instance.OpenOptionPopup();
        }
    }
}
