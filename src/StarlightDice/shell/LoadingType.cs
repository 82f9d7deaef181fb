namespace StarlightDice.Shell;

/// <summary>The look of a scene switch's cover and reveal; 0 to 2 index <see cref="SceneLoading.loadingAnimation"/>.</summary>
public enum LoadingType
{
    None = -1,
    Fade_Default = 0,
    Dissolve = 1,
    Bat = 2,
}
