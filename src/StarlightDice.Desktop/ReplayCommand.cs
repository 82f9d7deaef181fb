using StarlightDice.Battle;
using StarlightDice.Content;
using StarlightDice.Data;
using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;

namespace StarlightDice.Desktop;

/// <summary>
/// <c>--replay FILE</c>: a battle played back from its replay, in the window (an input every
/// <see cref="WindowStepSeconds"/>, so one can follow it) or headless (as fast as the frames go). Either way the end
/// reached is printed as one line; the exit code is 0 when it is the recorded end. A file that is no replay, or one
/// made under other tables or rules, is refused in one line.
/// </summary>
internal static class ReplayCommand
{
    public const float WindowStepSeconds = 0.35f;

    /// <summary>Headless frames: a tenth of a second each (the clamp of a frame is a third).</summary>
    public const float HeadlessFrame = 0.1f;

    private static BattleReplay? _replay;
    private static string _path = "";

    public static int Run(DesktopOptions options, string path, Func<int> runWindow)
    {
        _path = path;
        try
        {
            _replay = BattleReplay.Read(File.ReadAllText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The replay {path} cannot be read: {e.Message}");
            return 1;
        }
        catch (ReplayMismatchException e)
        {
            return Refuse(e);
        }

        return options.Headless ? RunHeadless(_replay) : runWindow();
    }

    /// <summary>Hands the replay to the battle scene about to open in the window; false (refused, said why) when it cannot be played.</summary>
    public static bool StartInWindow()
    {
        try
        {
            LoadTables();
            ReplayPlayback.Prepare(_replay!, WindowStepSeconds);
            return true;
        }
        catch (ReplayMismatchException e)
        {
            Refuse(e);
            return false;
        }
    }

    /// <summary>Prints the end once the scene's player reaches it; the window stays open to look at.</summary>
    public static void WatchWindow()
    {
        if (SceneManager.FindFirst<ReplayPlayer>() is { } player)
        {
            player.Finished += end => Console.WriteLine(Line(end));
        }
    }

    private static int RunHeadless(BattleReplay replay)
    {
        var host = new HeadlessHost(resetStatics: false);
        PlatformBackend.Install(host.Backend);
        try
        {
            GameScene.Register();
            LoadTables();

            // Generous: a turn takes a few seconds of battle, a stage change and a popup a few more.
            var end = ReplayPlayback.Run(replay, () => host.Step(HeadlessFrame), (replay.turns + replay.inputs.Count + 20) * 200);
            Console.WriteLine(Line(end));
            return end == replay.End ? 0 : 1;
        }
        catch (ReplayMismatchException e)
        {
            return Refuse(e);
        }
        finally
        {
            try
            {
                host.Dispose();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                Console.Error.WriteLine($"The replay logged errors on the way: {e.Message}");
            }
        }
    }

    private static string Line(ReplayEnd end) =>
        end == _replay!.End ? $"replay: {end}" : $"replay: {end} (recorded: {_replay.End})";

    // The built-in tables under the cached download, as the game reads them at boot.
    private static void LoadTables()
    {
        SpecDataManager.LoadSpecData();
        GameDataManager.InitGameData();
    }

    private static int Refuse(ReplayMismatchException e)
    {
        Console.Error.WriteLine($"The replay {_path} cannot be played: {e.Message}.");
        return 1;
    }
}
