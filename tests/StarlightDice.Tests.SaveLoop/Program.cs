using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;

// usage: SaveLoop <data folder>
// Loads the player record from the folder, then changes and saves it as fast as it can, printing the coin count
// of every save that returned. Each save also grows the cleared-stage list in step with the coins, so a record
// that read back with the two out of step would be a torn save.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SaveLoop <data folder>");
    return 2;
}

using var host = new HeadlessHost();
using var store = PreferencesStore.Open(args[0]);
if (store.IsReadOnly)
{
    Console.Error.WriteLine("the folder is held by another process");
    return 3;
}

Preferences.Use(store);
var manager = PlayerDataManager.Instance;
manager.LoadData();
Console.WriteLine($"ready {manager.GetCoinAmount()}");
Console.Out.Flush();
while (true)
{
    manager.GainCoin(1);
    var coin = manager.GetCoinAmount();
    manager.StageClear(1 + coin % 7, coin, 100_000 + coin);
    manager.SaveData();
    Console.WriteLine($"saved {coin}");
    Console.Out.Flush();
}
