/*
 * Builds the starting inputs for a fuzzing run. Make writes one WAV to disk, because the encoders
 * need a path to read, and adds two other WAV layouts straight from memory. Encode runs a tool on
 * that file and adds either its output or a note. The save file is produced by the real codec from
 * a filled-in deck, so the list holds three WAVs and a save file even with no encoder present.
 */
using System.Diagnostics;
using PadDeck.Components;
using PadDeck.Components.Nrbf;

namespace PadDeck.Bench.Fuzz;

/// <summary>A valid input the mutator starts from, and which reader it goes to.</summary>
internal sealed record FuzzSeed(string Name, byte[] Bytes, bool IsSaveFile);

/// <summary>
/// The valid files the fuzzer mutates: short WAVs of several layouts written here, the same
/// sound through each encoder on the machine (sox, flac, oggenc, opusenc, lame), and save files.
/// A missing encoder only narrows the corpus; it is named in the report.
/// </summary>
internal static class FuzzSeeds
{
    public static List<FuzzSeed> Make(string dir, List<string> notes)
    {
        var seeds = new List<FuzzSeed>();
        var wav = Path.Combine(dir, "seed.wav");
        File.WriteAllBytes(wav, Wav(0.25, 44100, 2, 16));
        seeds.Add(new("wav16", File.ReadAllBytes(wav), false));
        seeds.Add(new("wav8 mono", Wav(0.1, 8000, 1, 8), false));
        seeds.Add(new("wav24 six", Wav(0.05, 48000, 6, 24), false));

        Encode(seeds, notes, dir, "aiff", "sox", [wav, "{out}"]);
        Encode(seeds, notes, dir, "caf", "sox", [wav, "{out}"]);
        Encode(seeds, notes, dir, "w64", "sox", [wav, "{out}"]);
        Encode(seeds, notes, dir, "flac", "flac", ["-s", "-o", "{out}", wav]);
        Encode(seeds, notes, dir, "ogg", "oggenc", ["-Q", "-q", "2", "-o", "{out}", wav]);
        Encode(seeds, notes, dir, "opus", "opusenc", ["--quiet", "--bitrate", "32", wav, "{out}"]);
        Encode(seeds, notes, dir, "mp3", "lame", ["--quiet", "-b", "64", wav, "{out}"]);
        Encode(seeds, notes, dir, "mp3 mpeg2.5", "lame", ["--quiet", "--resample", "8", "-b", "8", wav, "{out}"]);

        seeds.Add(new("save file", SaveFile(), true));
        return seeds;
    }

    private static void Encode(List<FuzzSeed> seeds, List<string> notes, string dir, string name, string tool, string[] args)
    {
        // The first word of the name is the extension: "mp3 mpeg2.5" is written to
        // seed-mp3-mpeg2.5.mp3, apart from the plain mp3 seed.
        string ext = name.Split(' ')[0];
        string output = Path.Combine(dir, $"seed-{name.Replace(' ', '-')}.{ext}");
        try
        {
            var info = new ProcessStartInfo(tool) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) info.ArgumentList.Add(a.Replace("{out}", output));
            using var p = Process.Start(info)!;
            // Read before waiting, since a tool blocked on a full error pipe would not exit.
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode == 0 && File.Exists(output))
            {
                seeds.Add(new(name, File.ReadAllBytes(output), false));
                return;
            }
        }
        catch (System.ComponentModel.Win32Exception) { }
        notes.Add($"no {name} seed: {tool} is not installed");
    }

    private static byte[] SaveFile()
    {
        // Mixes plain, non-ASCII, empty and null paths, so the encoded file covers these different
        // string cases.
        var deck = new backgroundAudio { PAD_A_PATH_1 = "/home/player/Music/kick.wav", PAD_B_PATH_3 = "/home/player/snare ü.flac", PAD_C_PATH_8 = "" };
        deck.PAD_A_PATH_2 = null;
        return SaveFileCodec.Encode(new savedata(deck));
    }

    /// <summary>A tone with a little noise, as a plain PCM WAV.</summary>
    public static byte[] Wav(double seconds, int rate, int channels, int bits)
    {
        int frames = (int)(seconds * rate), bytes = bits / 8;
        var random = new Random(5);
        var data = new byte[frames * channels * bytes];
        for (int f = 0, at = 0; f < frames; f++)
            for (int c = 0; c < channels; c++, at += bytes)
            {
                double s = 0.4 * Math.Sin(2 * Math.PI * (330 + 110 * c) * f / rate) + 0.05 * (random.NextDouble() - 0.5);
                // Scales to the sample width. The signal stays within 0.425 of full scale, so at
                // 16 bits v stays within about 13925 either way and cannot overflow.
                int v = (int)(s * ((1 << (bits - 1)) - 1));
                // WAV stores 8-bit samples unsigned around 128, and wider ones signed with the low
                // byte first.
                if (bits == 8) data[at] = (byte)(v + 128);
                else for (int b = 0; b < bytes; b++) data[at + b] = (byte)(v >> (8 * b));
            }
        var w = new BinaryWriter(new MemoryStream());
        // 36 is what follows the size field before the samples: 4 for WAVE, 24 for the fmt chunk
        // and 8 for the data header.
        w.Write("RIFF"u8); w.Write(36 + data.Length); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)channels); w.Write(rate);
        // Bytes per second, then bytes per frame: six channels of 24 bits at 48000 Hz give 864000
        // and 18.
        w.Write(rate * channels * bytes); w.Write((short)(channels * bytes)); w.Write((short)bits);
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        return ((MemoryStream)w.BaseStream).ToArray();
    }
}
