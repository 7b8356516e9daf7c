using PadDeck.Platform.Engine;
using PadDeck.Looper;

namespace PadDeck.Tests.Looper;

public sealed class RecordingFolderTests : IDisposable
{
    private readonly string _music = Path.Combine(Directory.CreateTempSubdirectory("paddeck-rec-").FullName, "Music");

    public void Dispose()
    {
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
    public void A_recording_goes_to_the_first_folder_that_takes_it(string blocked, string expected)
    {
        var folders = new UserFolders(Path.Combine(Root, "data"), _music, Path.Combine(Root, "home"), Root);
        Directory.CreateDirectory(folders.Home);
        if (blocked == "RECORDS")
        {
            Directory.CreateDirectory(_music);
            File.WriteAllText(Path.Combine(_music, "RECORDS"), "a file where the folder should be");
        }
        foreach (var name in blocked.Split(' ', StringSplitOptions.RemoveEmptyEntries).Where(n => n != "RECORDS"))
            File.WriteAllText(Path.Combine(Root, name), "a file where the folder should be");

        using (RecordingFolder.CreateNext(folders, out string path))
        {
            Assert.Equal(Path.Combine(Root, expected, "recode 0.wav"), path);
            Assert.Equal(expected.StartsWith("Music", StringComparison.Ordinal), RecordingFolder.IsInMusicFolder(folders, path));
        }
    }

    [Fact]
    public void With_no_folder_that_takes_a_file_the_music_folder_s_failure_is_thrown()
    {
        File.WriteAllText(_music, "x");
        var blocked = new UserFolders(_music, _music, _music, _music);
        var e = Assert.ThrowsAny<IOException>(() => RecordingFolder.CreateNext(blocked, out _));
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

        Assert.Equal(Path.Combine(_music, expected), RecordingFolder.FirstFreePath(_music));
        using (var fs = RecordingFolder.CreateNext(_music, out string path))
        {
            Assert.Equal(Path.Combine(_music, expected), path);
            fs.WriteByte(1);
        }
        foreach (int k in existing) Assert.Equal("x", File.ReadAllText(Path.Combine(_music, $"recode {k}.wav")));
    }

    [Fact]
    public void Consecutive_creations_get_consecutive_numbers()
    {
        Directory.CreateDirectory(_music);
        using var a = RecordingFolder.CreateNext(_music, out string first);
        using var b = RecordingFolder.CreateNext(_music, out string second);
        Assert.EndsWith("recode 0.wav", first);
        Assert.EndsWith("recode 1.wav", second);
    }

    [Fact]
    public void Missing_folder_is_reported_not_swallowed()
    {
        Assert.ThrowsAny<IOException>(() => RecordingFolder.CreateNext(Path.Combine(_music, "nowhere"), out _));
    }
}
