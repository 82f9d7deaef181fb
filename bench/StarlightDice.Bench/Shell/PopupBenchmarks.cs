using BenchmarkDotNet.Attributes;
using StarlightDice.Engine.Hosting;
using StarlightDice.Shell;
using StarlightDice.UI;

namespace StarlightDice.Bench.Shell;

/// <summary>
/// A hundred popups opened and closed in a row, headless on the manual clock (work only), each played to the end of
/// its close animation. The holder's node count before and after is printed: the pool stays bounded.
/// </summary>
[MemoryDiagnoser]
public class PopupBenchmarks
{
    private HeadlessHost _host = null!;
    private int _nodesBefore;

    [GlobalSetup]
    public void Setup()
    {
        _host = ShellBench.Start();

        // The first round makes the clones; measured rounds reuse them.
        OpenAndClose100Popups();
        _nodesBefore = ShellBench.LiveNodes();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// Holder nodes: {_nodesBefore} before the measured rounds, {ShellBench.LiveNodes()} after; {ObjectGenerator.Instance.activedObjectList.Count} clones made in all.");
        _host.Dispose();
    }

    [Benchmark]
    public void OpenAndClose100Popups()
    {
        var popups = PopupManager.Instance;
        for (var i = 0; i < 100; i++)
        {
            popups.Open(i % 2 == 0 ? E_Popup.PopupNotice : E_Popup.PopupAsk, null)!.OnPopupClose();
            while (ObjectGenerator.Instance.currentActivatedObjects.Count > 0)
            {
                _host.Step(ShellBench.Frame);
            }
        }
    }
}
