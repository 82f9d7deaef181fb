/*
 * Installs a file-backed preferences store and a settings table, leaves an HTTP request waiting,
 * then resets all static state and checks that none of the three carries over.
 */
using StarlightDice.Engine.Config;
using StarlightDice.Engine.Net;
using StarlightDice.Engine.Storage;
using StarlightDice.Engine.Tests.Net;
using StarlightDice.Engine.Tests.Support;

namespace StarlightDice.Engine.Tests.Storage;

/// <summary>A static reset gives the next test fresh preferences and settings and no late HTTP answers.</summary>
[Collection(MainThreadCollection.Name)]
public class ServicesResetTests
{
    [Fact]
    public void A_static_reset_forgets_preferences_settings_and_requests_in_flight()
    {
        using var temp = new TempFolder();
        using var store = PreferencesStore.Open(temp.Path);
        Preferences.Use(store);
        Preferences.SetString("UserData", "kept in the file store");
        File.WriteAllText(temp.File("settings.json"), """{"spec.host":"h"}""");
        Settings.Use(SettingsTable.Load(temp.File("settings.json"), null, null, null));
        using var server = new LoopbackServer(_ => null);
        var answered = false;
        HttpRequests.Get(server.Url("/"), TimeSpan.FromMilliseconds(200), _ => answered = true);

        StaticReset.ResetAll();
        // Sleeping 400 ms outlasts the request's 200 ms timeout, so a callback that survived the
        // reset would get its chance to run in RunPending.
        Thread.Sleep(400);
        MainThread.RunPending();

        Assert.NotSame(store, Preferences.Current);
        Assert.Null(Preferences.Current.FilePath);
        Assert.False(Preferences.HasKey("UserData"));
        // Reading through the store itself shows that the reset detached it without erasing what
        // it holds.
        Assert.Equal("kept in the file store", store.GetString("UserData"));
        Assert.Equal("d", Settings.Get("spec.host", "d"));
        Assert.False(answered);
    }
}
