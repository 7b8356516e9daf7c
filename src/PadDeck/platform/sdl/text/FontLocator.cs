/*
 * Picks a regular and a bold font file by asking fontconfig's fc-match first and then trying fixed
 * paths in order. A candidate must pass IsTrueType, and the result is null when none does, so
 * callers have to cope with having no font. Nothing is cached: each call to Regular or Bold starts
 * the process again.
 */
using System.Diagnostics;

namespace PadDeck.Platform.Sdl.Text;

/// <summary>Finds a system TrueType font through fontconfig, with a few well-known paths as fallback.</summary>
public static class FontLocator
{
    /// <summary>
    /// Tried from the top, so the first path that exists wins.
    /// </summary>
    private static readonly string[] RegularFallbacks =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/noto/NotoSans-Regular.ttf",
    ];

    private static readonly string[] BoldFallbacks =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSansBold.ttf",
    ];

    public static string? Regular() => Find("sans", RegularFallbacks);

    public static string? Bold() => Find("sans:bold", BoldFallbacks);

    private static string? Find(string pattern, string[] fallbacks)
    {
        var matched = FontConfig(pattern);
        // fc-match answers with its nearest match, which can be a format stb cannot read, so the
        // answer is checked just like a fallback.
        if (IsTrueType(matched)) return matched;
        foreach (var path in fallbacks)
            if (IsTrueType(path)) return path;
        return null;
    }

    /// <summary>True for an existing .ttf/.otf file (stb reads TrueType outlines; .pfb and bitmap fonts are out).</summary>
    internal static bool IsTrueType(string? path) =>
        !string.IsNullOrEmpty(path) && File.Exists(path) &&
        (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) ||
         path.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase));

    private static string? FontConfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            // Reading starts before the wait, so the child cannot stall on a full standard output
            // pipe while this thread waits for it to exit.
            var output = p.StandardOutput.ReadToEndAsync();
            // After three seconds without an exit the process is killed and null sends Find on to
            // the fallback paths.
            if (!p.WaitForExit(3000))
            {
                try { p.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return output.Result.Trim();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this machine
        }
    }
}
