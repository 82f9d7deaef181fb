using StarlightDice.Engine.UI;

namespace StarlightDice.Audio;

/// <summary>Plays its effect when its UI element is clicked.</summary>
public sealed class ClickSound : Engine.Component, IPointerClickHandler
{
    public int sfx;

    public void OnPointerClick(PointerEventData e) => OnClick();

    public void OnClick() => SoundManager.Instance.PlaySFX((E_SFX)sfx);
}

/// <summary>Plays its effect when its UI element is touched.</summary>
public sealed class TouchSound : Engine.Component, IPointerClickHandler
{
    public int soundKey;

    public void OnPointerClick(PointerEventData e) => OnClick();

    public void OnClick() => SoundManager.Instance.PlaySFX((E_SFX)soundKey);
}

/// <summary>Plays its effect when the button on its object is pressed (so not while the button is not interactable).</summary>
public sealed class ButtonSFXPlay : Engine.Component
{
    public int sfxType;
    private Button? _button;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        _button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => _button?.OnClick.RemoveListener(OnClick);

    public void OnClick() => SoundManager.Instance.PlaySFX((E_SFX)sfxType);
}

/// <summary>Plays an effect by number, for animation events and scene content.</summary>
public sealed class PlaySound : Engine.Component
{
    public void PlaySFX(int sfx) => SoundManager.Instance.PlaySFX((E_SFX)sfx);
}
