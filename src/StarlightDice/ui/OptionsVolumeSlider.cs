using StarlightDice.Engine;
using StarlightDice.Engine.UI;
using StarlightDice.Player;

namespace StarlightDice.UI;

/// <summary>
/// On a slider: the music or effect volume. The sound follows the slider as it moves; the choice is written out once
/// the pointer lets go.
/// </summary>
public sealed class OptionsVolumeSlider : Component
{
    public bool music;

    private Slider? _slider;

    protected override void Awake()
    {
        _slider = Node.GetComponent<Slider>();
        if (_slider is null)
        {
            return;
        }

        _slider.OnValueChanged.RemoveListener(OnChanged);
        _slider.OnValueChanged.AddListener(OnChanged);
        _slider.OnReleased.RemoveListener(OnReleased);
        _slider.OnReleased.AddListener(OnReleased);
    }

    protected override void OnEnable() => _slider?.SetValueWithoutNotify(music ? GameOptions.MusicVolume : GameOptions.EffectVolume);

    private void OnChanged()
    {
        if (_slider is null)
        {
            return;
        }

        if (music)
        {
            GameOptions.MusicVolume = _slider.Value;
        }
        else
        {
            GameOptions.EffectVolume = _slider.Value;
        }
    }

    private void OnReleased() => GameOptions.Save();
}
