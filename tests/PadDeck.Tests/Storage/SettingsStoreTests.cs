/*
 * Exercises the JSON settings store against real files: reopening, damaged content, failing saves
 * and leftover temporary files. xUnit builds a new instance of the class for each test case, so
 * the cases share no directory, and Dispose removes the one a case used. Persistence is checked by
 * opening a second store on the same path, because the first could answer from memory alone.
 */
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
        // Opening a store and reading from it must not create the file; it appears with the first
        // write.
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
        // The damaged content has to be on disk before the constructor runs, since that is when
        // the file is read and moved aside.
        File.WriteAllText(FilePath, content);
        var log = new Logs();
        var store = new SettingsStore(FilePath, log);

        Assert.Empty(store.Snapshot());
        Assert.Single(log.ErrorLines);
        var aside = Directory.GetFiles(_dir, "settings.json.corrupt-*");
        Assert.Single(aside);
        // The copy must hold the exact text that failed to parse, so a user's data can still be
        // recovered by hand.
        Assert.Equal(content, File.ReadAllText(aside[0]));

        store.SetInt("theme", 1);                          // the store keeps working
        Assert.Equal(1, new SettingsStore(FilePath, new Logs()).GetInt("theme"));
        // Still one copy: the save wrote a readable file, so reopening it set nothing further
        // aside.
        Assert.Single(Directory.GetFiles(_dir, "settings.json.corrupt-*"));
    }

    [Fact]
    public void Saving_leaves_no_temporary_files_behind()
    {
        var store = new SettingsStore(FilePath, new Logs());
        for (int i = 0; i < 20; i++) store.SetInt("k" + i, i);
        Assert.Equal(["settings.json"], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("settings.json is a folder")]
    [InlineData("the data folder cannot be made")]
    public void A_save_that_fails_keeps_the_value_logs_each_time_and_waits_once_to_be_told(string fault)
    {
        string path = FilePath;
        switch (fault)
        {
            case "settings.json is a folder":
                // A directory occupying the settings path makes the final write fail although its
                // parent folder exists.
                Directory.CreateDirectory(FilePath);
                break;
            default:
                // Here a plain file takes the name of the parent folder, so that folder can't be
                // created and the save fails earlier.
                File.WriteAllText(Path.Combine(_dir, "data"), "a file where the folder should be");
                path = Path.Combine(_dir, "data", "settings.json");
                break;
        }
        var log = new Logs();
        var store = new SettingsStore(path, log);
        store.SetInt("theme", 2);
        store.SetInt("ANAMI", 0);

        Assert.Equal((2, 0), (store.GetInt("theme"), store.GetInt("ANAMI")));
        // One error line per failed SetInt. Opening the store on the faulty path adds none, or the
        // count would exceed two.
        Assert.Equal(2, log.ErrorLines.Count);
        Assert.False(string.IsNullOrEmpty(store.UntoldSaveFailure));
        store.SaveFailureTold();
        store.SetInt("theme", 1);
        // The save just above failed as well, yet the message stays null: once acknowledged, later
        // failures are logged but not offered to the user again.
        Assert.Null(store.UntoldSaveFailure);
    }

    [Fact]
    public void A_store_that_saves_has_nothing_to_tell()
    {
        var store = new SettingsStore(FilePath, new Logs());
        store.SetInt("theme", 2);
        Assert.Null(store.UntoldSaveFailure);
    }

    [Fact]
    public void Temporary_files_of_cut_off_writes_are_removed_when_the_store_opens()
    {
        // Named as the atomic writer names them: ".settings.json.<process>.<guid>.tmp".
        string Temp(int pid) => Path.Combine(_dir, $".settings.json.{pid}.{Guid.NewGuid():N}.tmp");
        // A process id this close to the integer maximum is taken to belong to no running process,
        // so these files count as abandoned whatever their age.
        var ofGoneProcesses = Enumerable.Range(0, 3).Select(_ => Temp(int.MaxValue - 1)).ToList();
        var recentOfThisProcess = Temp(Environment.ProcessId);
        var oldOfThisProcess = Temp(Environment.ProcessId);
        var ofAnotherFile = Path.Combine(_dir, $".other.json.{int.MaxValue - 1}.x.tmp");
        foreach (var f in ofGoneProcesses.Append(recentOfThisProcess).Append(oldOfThisProcess).Append(ofAnotherFile)) File.WriteAllText(f, "{");
        // Backdating by an hour is what separates this file from the recent one, as both carry the
        // id of the running test process.
        File.SetLastWriteTimeUtc(oldOfThisProcess, DateTime.UtcNow.AddHours(-1));
        File.WriteAllText(FilePath, "{\"theme\": 2}");

        var log = new Logs();
        var store = new SettingsStore(FilePath, log);

        Assert.Equal(2, store.GetInt("theme"));
        // A recent one of a process that still runs may be a write in progress: it stays.
        Assert.Equal(
            new[] { ".other.json." + (int.MaxValue - 1) + ".x.tmp", Path.GetFileName(recentOfThisProcess), "settings.json" }.Order(),
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order());
        // Four is the three files of gone processes plus the old one of this process; the recent
        // one and the other file's are not counted.
        Assert.Contains(log.DebugLines, l => l.StartsWith("removed 4 temporary file(s)"));
    }
}
