/*
 * Checks where a recording lands on disk and what it is called. RecordingTake.Begin tries a chain
 * of folders until one accepts a file, the take is written there under a partial name, and
 * finishing it gives it the lowest free "recode N.wav" in the same folder. The tests steer the
 * chain by putting regular files where folders should be, and call RecordingFolder directly for
 * the numbering rules.
 */
using PadDeck.Platform.Engine;
using PadDeck.Platform.Storage;

namespace PadDeck.Tests.Looper;

public sealed class RecordingFolderTests : IDisposable
{
    /// <summary>
    /// Only the parent directory exists at first. Tests create Music themselves or put a file in
    /// its place, so it must not be created here.
    /// </summary>
    private readonly string _music = Path.Combine(Directory.CreateTempSubdirectory("paddeck-rec-").FullName, "Music");

    public void Dispose()
    {
        // A leftover temp folder must not fail a test, so an IOException during cleanup is
        // dropped.
        try { Directory.Delete(Path.GetDirectoryName(_music)!, recursive: true); }
        catch (IOException) { }
    }

    private string Root => Path.GetDirectoryName(_music)!;

    [Theory]
    // which folders are blocked (a regular file in their place) -> where the recording goes
    [InlineData("", "Music/RECORDS")]
    [InlineData("RECORDS", "Music")]
    [InlineData("Music", "data/recordings")]
    [InlineData("Music data", "home")]
    public void A_take_is_written_and_named_in_the_first_folder_that_takes_it(string blocked, string expected)
    {
        var folders = new UserFolders(Path.Combine(Root, "data"), _music, Path.Combine(Root, "home"), Root);
        Directory.CreateDirectory(folders.Home);
        // RECORDS lies inside Music, so Music has to exist first. The other names sit directly
        // under Root and are blocked by the loop below; "Music data" becomes two blocking files,
        // which leaves only home.
        if (blocked == "RECORDS")
        {
            Directory.CreateDirectory(_music);
            File.WriteAllText(Path.Combine(_music, "RECORDS"), "a file where the folder should be");
        }
        foreach (var name in blocked.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(n => n != "RECORDS"))
            File.WriteAllText(Path.Combine(Root, name), "a file where the folder should be");

        var take = RecordingTake.Begin(folders, 2);
        Assert.Equal(Path.Combine(Root, expected), Path.GetDirectoryName(take.PartialPath));
        take.Finish();
        Assert.True(take.WaitEnded(TimeSpan.FromSeconds(30)));
        Assert.Equal(Path.Combine(Root, expected, "recode 0.wav"), take.SavedPath);
        Assert.Equal(expected.StartsWith("Music", StringComparison.Ordinal), RecordingFolder.IsInMusicFolder(folders, take.SavedPath!));
    }

    [Fact]
    public void With_no_folder_that_takes_a_file_the_music_folder_s_failure_is_thrown()
    {
        // Music is a file here and stands in every folder role, so no candidate can take a
        // recording. The error must still name RECORDS, the first choice.
        File.WriteAllText(_music, "x");
        var blocked = new UserFolders(_music, _music, _music, _music);
        var e = Assert.ThrowsAny<IOException>(() => RecordingTake.Begin(blocked, 2));
        Assert.Contains("RECORDS", e.Message);
    }

    [Theory]
    [InlineData(new int[0], "recode 0.wav")]
    [InlineData(new[] { 0, 2 }, "recode 1.wav")]
    [InlineData(new[] { 0, 1, 2 }, "recode 3.wav")]
    [InlineData(new[] { 1 }, "recode 0.wav")]
    public void First_free_number_is_taken(int[] existing, string expected)
    {
        Directory.CreateDirectory(_music);
        foreach (int k in existing) File.WriteAllText(Path.Combine(_music, $"recode {k}.wav"), "x");

        // The lowest gap wins, not the highest number plus one: with 0 and 2 present the answer is
        // 1. Asking must not claim the name, since the move below has to arrive at the same one.
        Assert.Equal(Path.Combine(_music, expected), RecordingFolder.FirstFreePath(_music));
        string take = Path.Combine(_music, "partial take 1-1.wav");
        File.WriteAllText(take, "take");
        Assert.Equal(Path.Combine(_music, expected), RecordingFolder.MoveToNextName(take, _music));
        Assert.Equal("take", File.ReadAllText(Path.Combine(_music, expected)));
        Assert.False(File.Exists(take));
        foreach (int k in existing) Assert.Equal("x", File.ReadAllText(Path.Combine(_music, $"recode {k}.wav")));
    }

    [Fact]
    public void Consecutive_takes_get_consecutive_numbers()
    {
        Directory.CreateDirectory(_music);
        foreach (var name in new[] { "a.wav", "b.wav" }) File.WriteAllText(Path.Combine(_music, name), name);
        // The moved file itself occupies number 0, so the next call goes on to 1.
        Assert.EndsWith("recode 0.wav", RecordingFolder.MoveToNextName(Path.Combine(_music, "a.wav"), _music));
        Assert.EndsWith("recode 1.wav", RecordingFolder.MoveToNextName(Path.Combine(_music, "b.wav"), _music));
    }

    [Fact]
    public void Missing_folder_is_reported_the_take_stays_and_no_name_is_left_claimed()
    {
        Directory.CreateDirectory(_music);
        string take = Path.Combine(_music, "partial take 1-1.wav");
        File.WriteAllText(take, "take");
        Assert.ThrowsAny<IOException>(() => RecordingFolder.MoveToNextName(take, Path.Combine(_music, "nowhere")));
        Assert.True(File.Exists(take));
    }
}
