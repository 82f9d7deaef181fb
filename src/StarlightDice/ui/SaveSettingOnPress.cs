using StarlightDice.Engine;
using StarlightDice.Engine.UI;
using StarlightDice.Player;

namespace StarlightDice.UI;

/// <summary>
/// On a settings button (a sound toggle): after a press has changed the setting, saves the player record, at the
/// end of that frame's updates, so that it runs after every listener of the press whatever order they were wired in.
/// </summary>
public sealed class SaveSettingOnPress : Component
{
    private bool _pressed;

    protected override void Awake() => Node.GetComponent<Button>()?.OnClick.AddListener(() => _pressed = true);

    protected override void LateUpdate()
    {
        if (!_pressed)
        {
            return;
        }

        _pressed = false;
        PlayerDataManager.Instance.SaveData();
    }
}
