using System.Globalization;

namespace PadDeck.Platform.Audio;

/// <summary>
/// The device period (frames the device takes at a time) that the app may ask for: 16 to 4096
/// frames. Shorter is closer to the pads, longer rides out a loaded machine. Raising after
/// underruns climbs the powers of two, two at a time, up to the top.
/// </summary>
public static class AudioPeriod
{
    public const int Min = 16;
    public const int Max = 4096;
    public const int Default = 128;

    /// <summary>The sizes offered in the settings: the powers of two from <see cref="Min"/> to <see cref="Max"/>.</summary>
    public static readonly int[] Choices = [16, 32, 64, 128, 256, 512, 1024, 2048, 4096];

    /// <summary>Null when <paramref name="frames"/> may be asked for, else the message that refuses it.</summary>
    public static string? Refusal(int frames) =>
        frames is >= Min and <= Max
            ? null
            : string.Create(CultureInfo.InvariantCulture,
                $"a device period of {frames} frames is refused: it must be {Min} to {Max} frames ({Min * 1000.0 / AudioFormat.SampleRate:0.##} to {Max * 1000.0 / AudioFormat.SampleRate:0.#} ms)");

    /// <summary>
    /// The next step up from <paramref name="frames"/>, or null at the top: two powers of two
    /// up, since every step reopens the device (a gap of its own) and a period too short for
    /// the machine's load is usually short by more than one.
    /// </summary>
    public static int? Raised(int frames)
    {
        if (frames >= Max) return null;
        int next = Min;
        while (next <= frames) next *= 2;
        return Math.Min(next * 2, Max);
    }

    /// <summary>
    /// The longest period the app raises to by itself: 1024 frames, 21 ms. Past it a hit sounds
    /// too late to play in time, which is worse for an instrument than a rare gap; a player on a
    /// machine that needs more chooses it in the settings.
    /// </summary>
    public const int MaxAutomatic = 1024;

    /// <summary>The step up after underruns: <see cref="Raised"/>, held at <see cref="MaxAutomatic"/>; null from there on.</summary>
    public static int? RaisedAutomatically(int frames) =>
        frames >= MaxAutomatic ? null : Math.Min(Raised(frames) ?? Max, MaxAutomatic);

    public static double Milliseconds(int frames) => frames * 1000.0 / AudioFormat.SampleRate;
}
