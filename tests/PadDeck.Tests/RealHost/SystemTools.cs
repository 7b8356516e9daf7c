namespace PadDeck.Tests.RealHost;

/// <summary>The command-line tools the tests drive, found on the PATH.</summary>
public static class SystemTools
{
    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, tool)));

    /// <summary>Why a test that needs these tools cannot run here, or null when all are installed.</summary>
    public static string? Missing(IEnumerable<string> tools) =>
        tools.Where(t => !OnPath(t)).Select(t => $"{t} is not installed (run scripts/deps.sh test)").FirstOrDefault();
}
