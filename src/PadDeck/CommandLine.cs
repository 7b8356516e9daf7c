using System.Reflection;

namespace PadDeck;

/// <summary>
/// The few options PadDeck takes on its command line. Everything else is set in the app or
/// through the environment (see <see cref="HelpText"/>); an option we do not know is refused
/// rather than ignored, so a typo never starts the app in a state the player did not ask for.
/// </summary>
public static class CommandLine
{
    public const int UsageError = 2;

    /// <summary>What the command line asks for: run the app, or print and leave with an exit code.</summary>
    public readonly record struct Outcome(bool Run, int ExitCode, string Output, string Error);

    /// <summary>The release, from the assembly's informational version (set once, in the build).</summary>
    public static string Version
    {
        get
        {
            var info = typeof(CommandLine).Assembly
                .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (string.IsNullOrEmpty(info))
                return typeof(CommandLine).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
            // The SDK appends "+<commit>" when it knows the source revision; the release is the part before.
            int plus = info.IndexOf('+');
            return plus >= 0 ? info[..plus] : info;
        }
    }

    public static string VersionLine => $"PadDeck {Version}";

    public static Outcome Parse(IReadOnlyList<string> args)
    {
        if (args.Count == 0) return new Outcome(true, 0, "", "");
        if (args.Count == 1)
        {
            switch (args[0])
            {
                case "--version":
                case "-V":
                    return new Outcome(false, 0, VersionLine + "\n", "");
                case "--help":
                case "-h":
                    return new Outcome(false, 0, HelpText, "");
            }
        }
        string first = args[0];
        string why = first.StartsWith('-') ? $"unknown option '{first}'" : $"unexpected argument '{first}'";
        if (args.Count > 1 && (first is "--version" or "-V" or "--help" or "-h"))
            why = $"'{first}' takes no further arguments";
        string firstHelpLine = HelpText[..HelpText.IndexOf('\n')];
        return new Outcome(false, UsageError, "", $"paddeck: {why}\n{firstHelpLine}\n");
    }

    public static readonly string HelpText =
        """
        Usage: paddeck [--help | --version]
        PadDeck, a drum-pad instrument: eight pads, kits, sample banks, a looper, a music deck and a recorder.

        Options:
          -h, --help        show this help and exit
          -V, --version     print the version and exit

        Environment:
          SDL_AUDIO_DRIVER       audio driver: pulseaudio, pipewire, alsa, disk, dummy
          PULSE_SINK             the PulseAudio/PipeWire output to play through
          PADDECK_AUDIO_FRAMES   frames per device period to ask for (smaller is tighter, larger rides out load)
          PADDECK_DATA_DIR       data folder instead of the default one below
          PADDECK_MUSIC_DIR      music folder (recordings go to its RECORDS folder) instead of the desktop's
          SDL_VIDEO_DRIVER       video driver: x11, wayland, offscreen
          PADDECK_LOG_STDOUT=1   print every log message on the terminal too (errors always are)
          PADDECK_SOUND_CACHE=off  build the built-in sounds at every start instead of keeping them in the cache

        Files:
          settings, saved sample paths, log ~/.local/share/PadDeck/PadDeck/ (settings.json, tamdeck.ebb, paddeck.log)
          recordings                        your music folder + RECORDS/, named "recode 0.wav", "recode 1.wav", ...
          the built-in sounds, once built   ~/.cache/PadDeck/PadDeck/sounds.cache (about 80 MB; safe to delete)

        """;
}
