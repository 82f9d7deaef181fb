/*
 * Gives shell benchmarks a running host with the persistent shell holder in place, and a node
 * count to compare before and after their work. Start registers both scene builders, ensures the
 * holder, loads the lobby and steps ten frames before handing over the host. The caller owns that
 * host and has to dispose it.
 */
using StarlightDice.Content;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.UI;
using StarlightDice.Shell;
using StarlightDice.UI;

namespace StarlightDice.Bench.Shell;

/// <summary>The shell's holder and two plain scenes (a root, a canvas of 200 images), for the shell benchmarks.</summary>
internal static class ShellBench
{
    public const float Frame = 1f / 60f;

    public static HeadlessHost Start()
    {
        var host = new HeadlessHost();
        foreach (var scene in new[] { E_SCENE.Lobby, E_SCENE.Game })
        {
            // Builders are registered ahead of LoadScene below, which finds the scene by this
            // name; Game is only registered here, for a caller to load.
            SceneManager.RegisterBuilder(scene.ToString(), _ => BuildScene(scene));
        }

        ShellHolder.Ensure();
        SceneManager.LoadScene(E_SCENE.Lobby.ToString());
        for (var i = 0; i < 10; i++)
        {
            host.Step(Frame);
        }

        return host;
    }

    /// <summary>Nodes of the persistent holder: the pool's parked clones and the popup layer's children included.</summary>
    public static int LiveNodes()
    {
        var count = 0;
        foreach (var root in SceneManager.PersistentScene.Roots)
        {
            count += Count(root);
        }

        return count;
    }

    private static int Count(Node node)
    {
        // Starts at one for the node itself, so a childless node counts 1 and a root with two
        // leaves counts 3.
        var n = 1;
        for (var i = 0; i < node.ChildCount; i++)
        {
            n += Count(node.GetChild(i));
        }

        return n;
    }

    /// <summary>
    /// Builds 202 nodes: the root, its canvas and 200 cells, which all keep the same default
    /// position since only their size is set.
    /// </summary>
    private static void BuildScene(E_SCENE scene)
    {
        var root = new Node($"{scene} root");
        root.AddComponent<BenchSceneRoot>();
        var canvas = new Node("Canvas", root);
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<DynamicCanvasScaler>();
        canvas.AddComponent<UIHitTester>();
        for (var i = 0; i < 200; i++)
        {
            var rt = RectTransform.Of(new Node($"cell {i}", canvas));
            rt.SizeDelta = new System.Numerics.Vector2(60, 60);
            rt.Node.AddComponent<Image>();
        }
    }

    /// <summary>
    /// Adds nothing to SceneClass; it gives each scene's root a concrete component of that type.
    /// </summary>
    private sealed class BenchSceneRoot : SceneClass;
}
