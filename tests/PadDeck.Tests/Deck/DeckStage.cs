using PadDeck.Components;
using PadDeck.Platform.Audio;
using PadDeck.Scenes;
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.Deck;

/// <summary>The play scene, loaded headless, with shortcuts to the deck, the runner and small clips.</summary>
internal sealed class DeckStage : IDisposable
{
    public const int Rate = AudioFormat.SampleRate;

    /// <summary>The deck's tests count music in blocks of this size (larger than the app's block: fewer to count).</summary>
    public const int Block = 256;

    public DeckStage(int scene = SceneNumbers.PlayTheme1)
    {
        Host = new HeadlessHost(blockFrames: Block);
        Host.Load(scene);
    }

    public HeadlessHost Host { get; }

    public backgroundAudio Deck => Host.Component<backgroundAudio>();

    public runner Runner => Host.Component<runner>();

    public int BlockSamples => Host.OutputBlock.Length;

    public string RecordsFolder => Path.Combine(Host.Platform.Folders.Music, "RECORDS");

    /// <summary>Makes <paramref name="clip"/> the music and starts it, as a finished load does.</summary>
    public void PlayMusic(AudioClip clip)
    {
        Deck.source.Clip = clip;
        Deck.source.Play();
    }

    public float[] Render(int blocks) => Host.RenderBlocks(blocks);

    /// <summary>Writes a stereo 16-bit WAV file of a sine (or silence) and returns its path.</summary>
    public string WriteWav(string fileName, double seconds, double hertz = 440, float amplitude = 0.5f)
    {
        int frames = (int)(seconds * Rate);
        var path = Path.Combine(Host.DataDir, fileName);
        using var w = new BinaryWriter(File.Create(path));
        int dataBytes = frames * 4;
        w.Write("RIFF"u8);
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)2);
        w.Write(Rate);
        w.Write(Rate * 4);
        w.Write((short)4);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        for (int f = 0; f < frames; f++)
        {
            short s = (short)(amplitude * 32767 * Math.Sin(2 * Math.PI * hertz * f / Rate));
            w.Write(s);
            w.Write(s);
        }
        return path;
    }

    public static AudioClip Constant(double seconds, float value, string name = "constant")
    {
        int frames = (int)(seconds * Rate);
        return new AudioClip(name, Enumerable.Repeat(value, frames * 2).ToArray());
    }

    public static AudioClip Sine(double hertz, double seconds, float amplitude)
    {
        int frames = (int)(seconds * Rate);
        var samples = new float[frames * 2];
        for (int f = 0; f < frames; f++)
            samples[2 * f] = samples[2 * f + 1] = (float)(amplitude * Math.Sin(2 * Math.PI * hertz * f / Rate));
        return new AudioClip($"sine {hertz}", samples);
    }

    /// <summary>
    /// After a stop: one block (the music hook hands over the mix's last samples), then waits for
    /// the takes' writers to finish their files and runs frames so the recorders see it.
    /// </summary>
    public void Settle()
    {
        Render(1);
        // Every take of this stage, also earlier ones whose writers may still be syncing.
        foreach (var take in PadDeck.Platform.Storage.RecordingTake.Unfinished())
            if (take.PartialPath.StartsWith(Host.DataDir, StringComparison.Ordinal))
                Assert.True(take.WaitEnded(TimeSpan.FromSeconds(30)), "a recording's file was not finished");
        Host.Frame();
        Host.Frame();
    }

    public string[] Recordings() =>
        Directory.Exists(RecordsFolder) ? Directory.GetFiles(RecordsFolder, "recode *.wav").OrderBy(p => p).ToArray() : [];

    /// <summary>The 16-bit samples of a recording, after its 44-byte header.</summary>
    public static short[] PcmOf(string path)
    {
        var bytes = File.ReadAllBytes(path);
        var samples = new short[(bytes.Length - 44) / 2];
        Buffer.BlockCopy(bytes, 44, samples, 0, samples.Length * 2);
        return samples;
    }

    public void Dispose() => Host.Dispose();
}
