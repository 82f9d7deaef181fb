using StarlightDice.Engine.Rendering;

namespace StarlightDice.Engine.Platform;

/// <summary>Plugs the engine's systems (drawing, audio, asset loaders) into the frame loop and the resource registry, once.</summary>
public static class EngineModules
{
    private static int _installed;

    public static void Install()
    {
        if (Interlocked.Exchange(ref _installed, 1) == 1)
        {
            return;
        }

        RenderSystem.Install();
        Audio.AudioSystem.Install();
        AssetLoaders.Install();
    }
}
