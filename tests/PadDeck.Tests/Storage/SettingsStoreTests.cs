using PadDeck.Platform.Engine;
using PadDeck.Platform.Storage;

namespace PadDeck.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("paddeck-store-").FullName;

    private string FilePath => Path.Combine(_dir, "settings.json");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void First_launch_has_no_keys_and_reads_zero()
    {
        var store = new SettingsStore(FilePath, new Logs());
        Assert.False(store.HasKey("theme"));
        Assert.Equal(0, store.GetInt("theme"));
        Assert.False(File.Exists(FilePath));
    }

    [Fact]
    public void Values_survive_a_reopen_and_deletes_are_kept_too()
    {
        var store = new SettingsStore(FilePath, new Logs());
        store.SetInt("theme", 2);
        store.SetInt("ANAMI", 1);
        store.SetInt("player_count", 7);
        store.DeleteKey("ANAMI");

        var reopened = new SettingsStore(FilePath, new Logs());
        Assert.Equal(2, reopened.GetInt("theme"));
        Assert.False(reopened.HasKey("ANAMI"));
        Assert.Equal(7, reopened.GetInt("player_count"));

        reopened.DeleteAll();
        Assert.Empty(new SettingsStore(FilePath, new Logs()).Snapshot());
    }

    [Theory]
    [InlineData("{\"theme\": 2")]          // cut off mid-write by an older version
    [InlineData("not json at all")]
    [InlineData("{\"theme\": \"two\"}")]   // wrong value type
    [InlineData("")]
    public void A_corrupt_file_is_kept_aside_reported_and_treated_as_empty(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new Logs();
        var store = new SettingsStore(FilePath, log);

        Assert.Empty(store.Snapshot());
        Assert.Single(log.ErrorLines);
        var aside = Directory.GetFiles(_dir, "settings.json.corrupt-*");
        Assert.Single(aside);
        Assert.Equal(content, File.ReadAllText(aside[0]));

        store.SetInt("theme", 1);                          // the store keeps working
        Assert.Equal(1, new SettingsStore(FilePath, new Logs()).GetInt("theme"));
        Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
    }

    [Fact]
    public void Saving_leaves_no_temporary_files_behind()
    {
        var store = new SettingsStore(FilePath, new Logs());
        for (int i = 0; i < 20; i++) store.SetInt("k" + i, i);
        Assert.Equal(["settings.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }
}
