namespace StarlightDice.Audio;

/// <summary>Plays its effect when its UI element is clicked.</summary>
public sealed class ClickSound : Engine.Component
{
    public int sfx;

    public void OnClick() => SoundManager.Instance.PlaySFX((E_SFX)sfx);
}

/// <summary>Plays its effect when its UI element is touched.</summary>
public sealed class TouchSound : Engine.Component
{
    public int soundKey;

    public void OnClick() => SoundManager.Instance.PlaySFX((E_SFX)soundKey);
}

/// <summary>Plays its effect when the button on its object is pressed.</summary>
public sealed class ButtonSFXPlay : Engine.Component
{
    public int sfxType;

    public void OnClick() => SoundManager.Instance.PlaySFX((E_SFX)sfxType);
}

/// <summary>Plays an effect by number, for animation events and scene content.</summary>
public sealed class PlaySound : Engine.Component
{
    public void PlaySFX(int sfx) => SoundManager.Instance.PlaySFX((E_SFX)sfx);
}
