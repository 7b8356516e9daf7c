/*
 * Puts symbolic links to pipes, devices, folders, themselves or oversized files where small files
 * are expected, and checks that reading stops with a stated reason. LinkTo builds the target and
 * the link for each case. The same targets then go through three layers: RegularFile throws,
 * loading the save file throws its own exception, and SettingsStore starts empty and logs the
 * reason. A last test shows that a link to an ordinary small file still works.
 */
using System.Diagnostics;
using PadDeck.Components;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Storage;

namespace PadDeck.Tests.Storage;

/// <summary>The app's own small files (settings, save file) replaced by things that are not files: each is refused with a reason at once.</summary>
public sealed class RegularFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("paddeck-regular-").FullName;

    /// <summary>
    /// Recursive deletion removes the links themselves and does not follow them, so /dev/zero and
    /// other targets stay out of it.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Opening a pipe for reading normally blocks until a writer appears, and none does here, so a
    /// plain read would hang.
    /// </summary>
    private string Fifo()
    {
        var fifo = Path.Combine(_dir, "pipe");
        using (var mk = Process.Start("mkfifo", [fifo])) mk.WaitForExit();
        return fifo;
    }

    /// <summary>
    /// 8 MiB is well above the 1 MiB limit (1 &lt;&lt; 20 bytes) passed to ReadAll.
    /// </summary>
    private string Big()
    {
        var big = Path.Combine(_dir, "big");
        using (var f = File.Create(big)) f.SetLength(8L << 20); // sparse
        return big;
    }

    /// <summary>name of the case, what the link points at (made on demand), the reason expected.</summary>
    public static TheoryData<string, string> Targets => new()
    {
        { "fifo", "pipe (FIFO)" },
        { "device", "device" },
        { "folder", "folder" },
        { "loop", "loops back on itself" },
        { "big", "larger than 1 MB" },
    };

    /// <summary>A link to a folder reads as no file at all (there is nothing to refuse or keep aside).</summary>
    public static TheoryData<string, string> AppFileTargets => new()
    {
        { "fifo", "pipe (FIFO)" },
        { "device", "device" },
        { "loop", "loops back on itself" },
        { "big", "larger than 1 MB" },
    };

    /// <summary>
    /// For "loop" the target and the link must be the same path, so both fall back to the same
    /// name; change one and the link merely dangles.
    /// </summary>
    private string LinkTo(string target, string? name = null)
    {
        string to = target switch
        {
            "fifo" => Fifo(),
            "device" => "/dev/zero",
            "folder" => Directory.CreateDirectory(Path.Combine(_dir, "folder")).FullName,
            "loop" => Path.Combine(_dir, name ?? "loop"),
            "big" => Big(),
            _ => throw new ArgumentException(target),
        };
        var link = Path.Combine(_dir, name ?? (target == "loop" ? "loop" : "link-" + target));
        File.CreateSymbolicLink(link, to);
        return link;
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_link_to_something_that_is_not_a_small_regular_file_is_refused_with_its_reason(string target, string reason)
    {
        // On other systems the case returns here and counts as passed without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        var link = LinkTo(target);

        var e = Assert.Throws<NotARegularFileException>(() => RegularFile.ReadAll(link, 1 << 20));

        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [MemberData(nameof(AppFileTargets))]
    public void The_save_file_as_such_a_link_is_unreadable_not_waited_on(string target, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        // The link takes the very name loadingData looks for in the folder it is given.
        LinkTo(target, savingAndloading.FileName);

        var e = Assert.Throws<SaveFileUnreadableException>(() => savingAndloading.loadingData(_dir));

        // For the oversized file just "larger than" is required, so the save file may state a
        // different limit from the 1 MB in the table.
        Assert.Contains(reason == "larger than 1 MB" ? "larger than" : reason, e.Reason);
    }

    [Theory]
    [MemberData(nameof(AppFileTargets))]
    public void Settings_as_such_a_link_start_empty_and_say_why(string target, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        var settings = LinkTo(target, "settings.json");
        var log = new Logs();

        // The constructor must not throw: a refused file leaves the store without keys, and the
        // reason goes to the error log.
        var store = new SettingsStore(settings, log);

        Assert.False(store.HasKey("theme"));
        Assert.Contains(log.ErrorLines, l => l.Contains(reason));
    }

    [Fact]
    public void A_small_file_behind_a_link_is_read_whole()
    {
        // The counterpart to the refusals: being a link is no ground for refusal, what it leads to
        // decides.
        var real = Path.Combine(_dir, "real.json");
        File.WriteAllText(real, "{\"theme\":2}");
        var link = Path.Combine(_dir, "settings.json");
        File.CreateSymbolicLink(link, real);

        Assert.Equal(2, new SettingsStore(link, new Logs()).GetInt("theme"));
    }
}
