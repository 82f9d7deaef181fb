using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Platform;

/// <summary>Plugs the engine's asset loaders into the resource registry, once (the frame's systems are <see cref="EngineSystems"/>).</summary>
public static class EngineModules
{
    private static int _installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1)
        {
            return;
        }

        AssetLoaders.Install();
    }
}
