using StarlightDice.Engine;
using StarlightDice.Engine.Hosting;
using StarlightDice.Engine.Platform;
using StarlightDice.Engine.Storage;
using StarlightDice.Player;
using StarlightDice.Services.Notifications;

namespace StarlightDice.Tests.Player;

/// <summary>A headless host with a manual wall clock, an in-memory store and a recording notification service.</summary>
public sealed class PlayerFixture : IDisposable
{
    public PlayerFixture(DateTime now)
    {
        Host = new HeadlessHost();
        Clock = new ManualWallClock(now);
        WallClock.Use(Clock);
        Store = PreferencesStore.InMemory();
        Preferences.Use(Store);
        Notifications = new DesktopNotificationService(new RecordingPresenter(), useTimers: false);
        LocalNotifications.Use(Notifications);
        SystemInfo.AppVersion = "1.0.3";
    }

    public HeadlessHost Host { get; }

    public ManualWallClock Clock { get; }

    public PreferencesStore Store { get; }

    public DesktopNotificationService Notifications { get; }

    public PlayerDataManager Manager => PlayerDataManager.Instance;

    public UserData Data => Manager.userData!;

    /// <summary>A new manager on a fresh node that loads what is stored (the next start of the game).</summary>
    public PlayerDataManager Boot()
    {
        var manager = PlayerDataManager.Instance;
        manager.LoadData();
        return manager;
    }

    /// <summary>Ends the current process's manager, as quitting the game would, and starts a new one.</summary>
    public PlayerDataManager Restart()
    {
        Manager.SaveData();
        Node.Destroy(Manager.Node);
        return Boot();
    }

    public void Dispose() => Host.Dispose();

    public sealed class RecordingPresenter : INotificationPresenter
    {
        public List<LocalNotification> Shown { get; } = [];

        public void Show(LocalNotification notification) => Shown.Add(notification);
    }
}
