namespace StarlightDice.Engine;

/// <summary>A scene loading in the background. Callers poll <see cref="IsDone"/> once per frame.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }

    /// <summary>While false the load stops at 0.9 and the old scenes stay.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>0 to 0.9 while building (0.9 once built); 1 once the scene replaced the old ones.</summary>
    public float Progress { get; internal set; }

    /// <summary>The builder has finished; the scene waits asleep for activation.</summary>
    public bool IsBuilt { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Frames the load has been advanced in.</summary>
    public int FramesLoading { get; internal set; }

    /// <summary>Builder steps run so far.</summary>
    public int StepsDone { get; internal set; }

    internal Scene? Scene { get; set; }

    internal System.Collections.IEnumerator? Steps { get; set; }
}
