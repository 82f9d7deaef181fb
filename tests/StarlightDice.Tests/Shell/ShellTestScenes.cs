using StarlightDice.Content;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;

namespace StarlightDice.Tests.Shell;

/// <summary>A scene root that writes every call it gets into a shared log, tagged with its scene and the frame.</summary>
public sealed class RecordingSceneRoot : SceneClass
{
    public static readonly List<string> Calls = [];

    /// <summary>The call ("show" or "complete") that throws, as a faulty scene's would; null for none.</summary>
    public static string? ThrowIn;

    public int EscapePresses { get; private set; }

    public static void Record(string call) => Calls.Add($"{Time.FrameCount}:{call}");

    protected override void Awake()
    {
        base.Awake();
        Record($"{Node.Scene?.Name} created");
    }

    public override void OnSceneHide() => Record($"{Node.Scene?.Name} hide");

    public override void OnSceneShow()
    {
        base.OnSceneShow();
        Record($"{Node.Scene?.Name} show");
        ThrowIfAsked("show");
    }

    public override void OnSceneLoadComplete()
    {
        Record($"{Node.Scene?.Name} complete");
        ThrowIfAsked("complete");
    }

    private void ThrowIfAsked(string call)
    {
        if (ThrowIn == call && Node.Scene?.Name == "Lobby")
        {
            throw new InvalidOperationException($"the lobby's {call} broke");
        }
    }

    public override void OnPressEscapeButton()
    {
        EscapePresses++;
        Record($"{Node.Scene?.Name} back");
    }
}

/// <summary>Scenes named after E_SCENE values, each a recording root with a canvas and a hit-tester.</summary>
public static class ShellTestScenes
{
    public static void Register()
    {
        RecordingSceneRoot.Calls.Clear();
        RecordingSceneRoot.ThrowIn = null;
        foreach (var scene in new[] { E_SCENE.FirstLoadScene, E_SCENE.Lobby, E_SCENE.Game })
        {
            SceneManager.RegisterBuilder(scene.ToString(), _ => Build());
        }
    }

    /// <summary>The holder and the first scene, shown, with the frame loop running.</summary>
    public static SceneControlManager Start(HeadlessHost host, E_SCENE first = E_SCENE.FirstLoadScene)
    {
        Register();
        var manager = ShellHolder.Ensure();
        SceneManager.LoadScene(first.ToString());
        host.Step();
        host.Step();
        return manager;
    }

    public static RecordingSceneRoot Root => (RecordingSceneRoot)SceneControlManager.Instance.currentScene!;

    private static void Build()
    {
        var root = new Node("SceneRoot");
        var canvas = new Node("Canvas", root);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<UIHitTester>();
        root.AddComponent<RecordingSceneRoot>();
    }
}
