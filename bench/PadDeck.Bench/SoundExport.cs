using System.Diagnostics;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Storage;
using PadDeck.Sounds;

namespace PadDeck.Bench;

/// <summary>
/// `sounds &lt;folder&gt;`: builds the built-in sound set once, says how long that took and how much
/// memory its samples hold, and writes every clip as a 16-bit WAV (folder/group/clip.wav), with
/// its round-robin alternates beside it (clip (2).wav ...), for listening and for spectrograms.
/// </summary>
internal static class SoundExport
{
    public static void Run(string folder)
    {
        var watch = Stopwatch.StartNew();
        var set = SoundSetBuilder.Build();
        watch.Stop();
        var clips = set.Kits.Concat(set.Libraries).SelectMany(g => g).ToList();
        long frames = clips.Sum(c => (long)c.Frames);
        Console.WriteLine($"built in {watch.Elapsed.TotalMilliseconds:F0} ms on {Environment.ProcessorCount} cores; " +
            $"{clips.Count} clips ({frames:N0} samples) and {clips.Sum(c => c.Turns - 1)} alternates in {set.SampleBytes / 1e6:F1} MB");
        for (int k = 0; k < set.Kits.Count; k++) Write(folder, $"kit{k + 1:00}", set.Kits[k]);
        for (int l = 0; l < set.Libraries.Count; l++) Write(folder, $"lib{l + 1:00} {set.LibraryTitles[l]}", set.Libraries[l]);
    }

    private static void Write(string folder, string group, PadDeck.Platform.Audio.AudioClip[] clips)
    {
        var dir = Path.Combine(folder, Safe(group));
        Directory.CreateDirectory(dir);
        for (int i = 0; i < clips.Length; i++)
            for (int t = 0; t < clips[i].Turns; t++)
            {
                var clip = clips[i].Turn(t);
                string turn = t == 0 ? "" : $" ({t + 1})";
                using var file = new BinaryWriter(File.Create(Path.Combine(dir, $"{i + 1:00} {Safe(clip.Name)}{turn}.wav")));
                WavFormat.WriteHeader(file, clip.Channels, (uint)(clip.Samples.Length * 2));
                foreach (float s in clip.Samples) file.Write(Pcm16.FromFloat(s));
            }
    }

    private static string Safe(string name) => string.Concat(name.Select(c => Path.GetInvalidFileNameChars().Contains(c) ? '_' : c));
}
