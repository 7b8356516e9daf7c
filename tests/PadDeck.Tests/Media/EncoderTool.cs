using System.Diagnostics;

namespace PadDeck.Tests.Media;

/// <summary>Command-line encoders that make MP3 and Ogg fixtures; tests that need one skip when it is missing.</summary>
internal static class EncoderTool
{
    public static void Run(string tool, params string[] args)
    {
        var info = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{tool} failed: {err.Result}");
    }
}

/// <summary>A fact that is skipped, with the package to install, when an encoder is not on the PATH.</summary>
public sealed class EncoderFactAttribute : FactAttribute
{
    public EncoderFactAttribute(string tool, string package)
    {
        if (!RealHost.SystemTools.OnPath(tool)) Skip = $"{tool} is not installed (Debian package {package})";
    }
}
