/*
 * Launches the real app three times on a virtual desk with one private cache folder and follows
 * the sound cache through its log lines. The first start writes the file, the second reads it, and
 * the third finds it cut short and writes it again. Each start depends on the file the one before
 * left behind.
 */
using System.Globalization;
using PadDeck.Scenes;
using PadDeck.Sounds.Cache;
using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.Sounds;

/// <summary>The sound cache as the app uses it between starts.</summary>
public sealed class SoundCacheStartTests
{
    [DeskFact]
    public void The_second_start_reads_the_sounds_the_first_built_and_a_damaged_cache_is_built_again()
    {
        using var desk = VirtualDesk.Start(withSound: false);
        // This test's own cache folder, not the one the other desks of this run share.
        var folder = Path.Combine(desk.Dir, "cache");
        var file = Path.Combine(folder, "PadDeck", "PadDeck", SoundSetCache.FileName);
        var env = new Dictionary<string, string>
        {
            ["SDL_AUDIO_DRIVER"] = "dummy",
            ["PADDECK_START_SCENE"] = SceneNumbers.PlayTheme1.ToString(CultureInfo.InvariantCulture),
            ["XDG_CACHE_HOME"] = folder,
        };
        RunningApp Start() => desk.Launch(ScreenMap.Of(SceneNumbers.PlayTheme1), env);

        var first = Start();
        // The app is killed only after it reports the write, otherwise the next start could meet
        // no file at all.
        first.WaitFor(() => first.Said($"sound set written to {file}"), "the sound cache's first write", 120);
        Assert.True(first.Said($"no sound cache at {file} yet"), first.Output);
        first.Kill();
        long written = new FileInfo(file).Length;

        var second = Start();
        second.WaitForPlayScene(120);
        Assert.True(second.Said($"sound set read from {file}"), second.Output);
        Assert.False(second.Said("sound set built"), second.Output);
        second.Kill();

        // Half the file is gone but its header remains, so the loss has to be noticed from the
        // lengths.
        using (var cut = new FileStream(file, FileMode.Open)) cut.SetLength(written / 2);
        var third = Start();
        third.WaitFor(() => third.Said($"sound set written to {file}"), "the sound cache written again", 120);
        Assert.Equal(1, third.Count($"the sound cache {file} is truncated; building the sounds again"));
        third.Kill();
        // The rebuilt file must have the full length again, which also shows that it replaced the
        // shortened one.
        Assert.Equal(written, new FileInfo(file).Length);
    }
}
