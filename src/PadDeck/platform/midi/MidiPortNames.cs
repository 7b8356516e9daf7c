using System.Text.RegularExpressions;

namespace PadDeck.Platform.Midi;

/// <summary>
/// Reading MIDI port names as RtMidi gives them: ALSA's "Client:Port 20:0" and JACK's
/// "client:port" (JACK adds "-01", "-02" to a client name already taken). Used to skip the app's
/// own ports and to find the output of the device an input belongs to, for its pad lights.
/// </summary>
public static partial class MidiPortNames
{
    [GeneratedRegex(@" (\d+):(\d+)$")]
    private static partial Regex AlsaAddress();

    [GeneratedRegex(@"-\d+$")]
    private static partial Regex JackDuplicateSuffix();

    /// <summary>A port of one of the app's own clients (named <paramref name="client"/>, possibly with JACK's suffix).</summary>
    public static bool IsOwn(string port, string client)
    {
        int colon = port.IndexOf(':');
        return colon > 0 && JackDuplicateSuffix().Replace(port[..colon], "") == client;
    }

    /// <summary>ALSA's loop-back port: what is sent there comes straight back in, so it never gets lights.</summary>
    public static bool IsLoopBack(string port) => port.StartsWith("Midi Through", StringComparison.Ordinal);

    /// <summary>The output among <paramref name="outputs"/> that belongs to the same device as <paramref name="input"/>, or null.</summary>
    public static string? LightsFor(string input, IReadOnlyList<string> outputs)
    {
        if (IsLoopBack(input)) return null;
        var alsa = AlsaAddress().Match(input);
        if (alsa.Success)
        {
            string client = alsa.Groups[1].Value, port = alsa.Groups[2].Value;
            string? sameClient = null;
            foreach (var o in outputs)
            {
                var m = AlsaAddress().Match(o);
                if (!m.Success || m.Groups[1].Value != client || IsLoopBack(o)) continue;
                if (m.Groups[2].Value == port) return o;
                sameClient ??= o;
            }
            return sameClient;
        }

        string device = Device(input);
        string wanted = input[(input.IndexOf(':') + 1)..].Replace("capture", "playback", StringComparison.Ordinal);
        var candidates = outputs.Where(o => !IsLoopBack(o) && Device(o) == device).ToList();
        if (candidates.Count <= 1) return candidates.FirstOrDefault();
        return candidates.FirstOrDefault(o => o[(o.IndexOf(':') + 1)..] == wanted);
    }

    private static string Device(string jackPort)
    {
        int colon = jackPort.IndexOf(':');
        return colon < 0 ? jackPort : JackDuplicateSuffix().Replace(jackPort[..colon], "");
    }
}
