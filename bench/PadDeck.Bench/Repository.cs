namespace PadDeck.Bench;

/// <summary>The repository the benchmarks were built from, for benchmarks that run its scripts or its app.</summary>
internal static class Repository
{
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "PadDeck.sln"))) return dir.FullName;
        throw new DirectoryNotFoundException("the repository (PadDeck.sln) is not above " + AppContext.BaseDirectory);
    }
}
