using StarlightDice.Engine.Storage;
using StarlightDice.Player;
using StarlightDice.Services;

namespace StarlightDice.Tests.Player;

/// <summary>
/// Saves that cannot be written (a folder where the temporary file goes fails even for root, as a full disk does):
/// the game plays on with its record in memory, tells the player once per run of failures and writes when it can.
/// </summary>
public sealed class SaveFailureTests : IDisposable
{
    private readonly PlayerFixture _f = new(new DateTime(2026, 3, 4, 10, 0, 0));
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("sd-save-fail-");
    private readonly List<string> _notices = [];
    private readonly PreferencesStore _store;

    public SaveFailureTests()
    {
        _store = PreferencesStore.Open(_folder.FullName);
        Preferences.Use(_store);
        PlayerNotice.Use(_notices.Add);
        _f.Boot();
    }

    private string Blocker => Path.Combine(_folder.FullName, PreferencesStore.FileName + ".tmp");

    private string OnDisk => File.ReadAllText(Path.Combine(_folder.FullName, PreferencesStore.FileName));

    public void Dispose()
    {
        _f.Dispose();
        _store.Dispose();
        _folder.Delete(recursive: true);
    }

    [Fact]
    public void Failing_saves_tell_the_player_once_keep_the_record_and_a_later_save_writes_it()
    {
        _f.Manager.SaveData();
        var saved = OnDisk;
        Directory.CreateDirectory(Blocker);

        _f.Data.commonData.coin = 777;
        _f.Manager.SaveData();
        Assert.False(GameOptions.Save());
        _f.Manager.SaveData();

        Assert.Equal([SaveGuard.FailedText], _notices);
        Assert.True(_f.Host.ExpectError("the previous save is kept"));
        Assert.Equal(777, _f.Data.commonData.coin);
        Assert.Equal(saved, OnDisk);

        Directory.Delete(Blocker);
        _f.Manager.SaveData();
        Assert.Contains("777", OnDisk, StringComparison.Ordinal);
        Assert.False(SaveGuard.IsFailing);

        // Told again only because a save went through in between.
        Directory.CreateDirectory(Blocker);
        _f.Data.commonData.coin = 778;
        _f.Manager.SaveData();
        _f.Manager.SaveData();
        Assert.Equal(2, _notices.Count);
    }

    [Fact]
    public void A_copy_that_another_copy_locks_out_is_not_told_here()
    {
        using var second = PreferencesStore.Open(_folder.FullName);
        Assert.True(second.IsReadOnly);
        Preferences.Use(second);

        _f.Manager.SaveData();

        Assert.Empty(_notices);
        Preferences.Use(_store);
    }
}
