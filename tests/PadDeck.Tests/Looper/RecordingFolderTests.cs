using PadDeck.Platform.Storage;

namespace PadDeck.Tests.Looper;

public sealed class RecordingFolderTests : IDisposable
{
    private readonly string _music = Path.Combine(Directory.CreateTempSubdirectory("paddeck-rec-").FullName, "Music");

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(_music)!, recursive: true); }
        catch (IOException) { }
    }

    [Fact]
    public void Records_folder_is_created_under_the_music_folder()
    {
        string folder = RecordingFolder.Resolve(_music);
        Assert.Equal(Path.Combine(_music, "RECORDS"), folder);
        Assert.True(Directory.Exists(folder));
        Assert.Equal(folder, RecordingFolder.Resolve(_music));
    }

    [Fact]
    public void Falls_back_to_the_music_folder_when_records_cannot_be_created()
    {
        Directory.CreateDirectory(_music);
        File.WriteAllText(Path.Combine(_music, "RECORDS"), "a file where the folder should be");
        Assert.Equal(_music, RecordingFolder.Resolve(_music));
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
