/*
 * Runs the real install script against a temporary prefix, validates and reads what it installed,
 * starts the launcher with a stripped environment, then uninstalls and compares the files left
 * with the two planted beforehand. The order matters, since each stage works on what the previous
 * one left in the prefix. Script finds the repository's script, Which looks up tools on the PATH,
 * and Run starts each process and collects its exit code and output.
 */
using System.Diagnostics;
using PadDeck.Platform.Sdl;
using Xunit.Abstractions;

namespace PadDeck.Tests.Install;

/// <summary>
/// The desktop install as a player gets it: scripts/install.sh into a fresh prefix, the desktop
/// entry and the AppStream metadata checked by the desktop's own validators, the installed
/// launcher started where no .NET is on the PATH, and an uninstall that leaves nothing of
/// PadDeck's behind while keeping what is not its own.
/// </summary>
public class InstallTests(ITestOutputHelper log)
{
    /// <summary>
    /// Each size must have its own PNG in the hicolor theme, for example 48x48/apps/paddeck.png.
    /// </summary>
    private static readonly string[] IconSizes = { "16", "24", "32", "48", "64", "128", "256", "512" };

    [Fact]
    public void Install_validates_runs_without_dotnet_and_uninstalls_to_nothing()
    {
        // Checked up front so that a missing tool is named in the failure instead of surfacing
        // later as a process that cannot start.
        foreach (var tool in new[] { "desktop-file-validate", "appstreamcli", "bash" })
            Assert.True(OnPath(tool), $"{tool} is not installed (run scripts/deps.sh test)");
        var prefix = Directory.CreateTempSubdirectory("paddeck-prefix-").FullName;
        try
        {
            // Somebody else's entry, and the player's data folder, which under ~/.local shares the prefix.
            var foreign = Path.Combine(prefix, "share", "applications", "other.desktop");
            var settings = Path.Combine(prefix, "share", "PadDeck", "PadDeck", "settings.json");
            Directory.CreateDirectory(Path.GetDirectoryName(foreign)!);
            Directory.CreateDirectory(Path.GetDirectoryName(settings)!);
            File.WriteAllText(foreign, "[Desktop Entry]\n");
            File.WriteAllText(settings, "{}");

            // Script returns its path already quoted, so only the prefix gets quotes here. The
            // install may take 600 s, ten times Run's default.
            var install = Run("bash", $"{Script("install.sh")} --prefix \"{prefix}\"", timeoutSeconds: 600);
            Assert.True(install.ExitCode == 0, $"install failed:\n{install.Output}");
            log.WriteLine(install.Output);

            var desktop = Path.Combine(prefix, "share", "applications", "paddeck.desktop");
            var metainfo = Path.Combine(prefix, "share", "metainfo", "paddeck.metainfo.xml");
            var validDesktop = Run("desktop-file-validate", $"\"{desktop}\"");
            // Empty output is required as well as exit code 0, so a mere warning from the
            // validator fails the test too.
            Assert.True(validDesktop.ExitCode == 0 && validDesktop.Output.Trim() == "", $"desktop entry: {validDesktop.Output}");
            var validMeta = Run("appstreamcli", $"validate --no-net \"{metainfo}\"");
            Assert.True(validMeta.ExitCode == 0, $"metainfo: {validMeta.Output}");

            // The entry starts the installed launcher and groups the window under its icon.
            var entry = File.ReadAllLines(desktop);
            // The entry was read as an array of lines, so these checks match whole lines, not
            // parts of them.
            Assert.Contains($"Exec={prefix}/bin/paddeck", entry);
            Assert.Contains($"StartupWMClass={SdlWindow.AppId}", entry);
            Assert.Contains("Icon=paddeck", entry);
            Assert.Contains("Categories=AudioVideo;Audio;Music;", entry);
            Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", "scalable", "apps", "paddeck.svg")));
            foreach (var size in IconSizes)
                Assert.True(File.Exists(Path.Combine(prefix, "share", "icons", "hicolor", $"{size}x{size}", "apps", "paddeck.png")), $"icon {size}");
            Assert.Contains($"version=\"{PadDeck.CommandLine.Version}\"", File.ReadAllText(metainfo));

            // The installed app needs no SDK or shared runtime: a PATH with a shell and nothing else.
            var bare = Directory.CreateDirectory(Path.Combine(prefix, "bare-path")).FullName;
            // Links to the real tools, found through the test's own PATH. With PATH set to this
            // folder alone, the launcher can find no other command by name.
            foreach (var tool in new[] { "sh", "dirname", "readlink" })
                File.CreateSymbolicLink(Path.Combine(bare, tool), Which(tool));
            // A null value tells Run to remove the variable. HOME points into the prefix, so files
            // the app writes to its home land where the leftover check looks.
            var noDotnet = new Dictionary<string, string?> { ["PATH"] = bare, ["DOTNET_ROOT"] = null, ["HOME"] = prefix };
            var launcher = Path.Combine(prefix, "bin", "paddeck");
            var cases = new (string Args, int Code, string Says)[]
            {
                ("--version", 0, $"PadDeck {PadDeck.CommandLine.Version}"),
                ("--help", 0, "Usage: paddeck"),
                ("--no-such-option", 2, "paddeck: unknown option '--no-such-option'"),
            };
            foreach (var (args, code, says) in cases)
            {
                var run = Run(launcher, args, env: noDotnet);
                Assert.True(run.ExitCode == code, $"paddeck {args}: exit {run.ExitCode}\n{run.Output}");
                // Output is standard output followed by standard error, so the unknown-option
                // message comes first only if nothing was written to standard output.
                Assert.StartsWith(says, run.Output);
            }
            // Must go before the leftover check, which would otherwise list the links as files
            // left behind.
            Directory.Delete(bare, recursive: true);

            var uninstall = Run("bash", $"{Script("install.sh")} --uninstall --prefix \"{prefix}\"");
            Assert.True(uninstall.ExitCode == 0, uninstall.Output);
            var left = Directory.EnumerateFiles(prefix, "*", SearchOption.AllDirectories)
                .Select(f => Path.GetRelativePath(prefix, f)).Order(StringComparer.Ordinal).ToList();
            // Ordinal order puts capitals before small letters, so "PadDeck" comes ahead of
            // "applications".
            Assert.Equal(new[] { Path.Combine("share", "PadDeck", "PadDeck", "settings.json"), Path.Combine("share", "applications", "other.desktop") }, left);
            // The list above holds files only, so empty folders left behind need checks of their
            // own.
            Assert.False(Directory.Exists(Path.Combine(prefix, "lib", "paddeck")));
            Assert.False(Directory.Exists(Path.Combine(prefix, "share", "icons")));
        }
        finally
        {
            Directory.Delete(prefix, recursive: true);
        }
    }

    /// <summary>
    /// Climbs from the test binaries to the first folder holding both scripts/name and PadDeck.sln,
    /// so it does not depend on the working directory. The result is quoted to stay one argument if
    /// the path has spaces.
    /// </summary>
    private static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "scripts", name);
            if (File.Exists(path) && File.Exists(Path.Combine(dir.FullName, "PadDeck.sln"))) return $"\"{path}\"";
        }
        throw new FileNotFoundException($"scripts/{name} not found above {AppContext.BaseDirectory}");
    }

    private static bool OnPath(string tool) => Which(tool) != "";

    /// <summary>
    /// Returns the first match in PATH order, or an empty string if there is none, which OnPath
    /// takes as not installed.
    /// </summary>
    private static string Which(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':')
            .Where(d => d.Length > 0).Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists) ?? "";

    /// <summary>
    /// The env entries are laid over the inherited environment rather than replacing it. A timeout
    /// gives exit code -1 with a message in place of the output, so callers that check the code
    /// fail with a readable reason.
    /// </summary>
    private static (int ExitCode, string Output) Run(string file, string args,
        Dictionary<string, string?>? env = null, int timeoutSeconds = 60)
    {
        var psi = new ProcessStartInfo(file, args)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        if (env != null)
            foreach (var (k, v) in env)
                if (v == null) psi.Environment.Remove(k);
                else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child that fills a pipe nobody empties would block
        // and not exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutSeconds * 1000))
        {
            // Kills the child processes too, since a script such as install.sh may have started
            // others.
            p.Kill(true);
            return (-1, $"{file} {args}: no exit within {timeoutSeconds} s");
        }
        return (p.ExitCode, output.Result + error.Result);
    }
}
