/*
 * Gives a test class one temporary folder, one log and a blocking way to load a file, plus simple
 * measurements on the resulting clip. xUnit creates one instance per class that asks for it and
 * disposes it after the last test, which removes the folder. Because folder and log are shared,
 * tests need distinct file names and should search the log by path.
 */
using System.Diagnostics;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Media;

namespace PadDeck.Tests.Media;

/// <summary>A temporary folder for fixture files and a way to load one to completion.</summary>
public sealed class LoaderFixture : IDisposable
{
    public LoaderFixture() => Dir = Directory.CreateTempSubdirectory("paddeck-loader-").FullName;

    public string Dir { get; }

    public Logs Log { get; } = new();

    public string Write(string name, byte[] bytes)
    {
        var path = Path.Combine(Dir, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>Loads and waits; the long bound only turns a hang into a failure.</summary>
    public AudioLoadRequest Load(string path, AudioTypeHint hint = AudioTypeHint.Unknown, bool prefix = true)
    {
        // With prefix false the path goes to the loader as it stands, without the file scheme.
        var request = new AudioFileLoader(Log).Load(prefix ? "file://" + path : path, hint);
        var guard = Stopwatch.StartNew();
        while (!request.IsDone)
        {
            if (guard.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException($"loading {path} never finished");
            Thread.Sleep(2);
        }
        return request;
    }

    public AudioClip LoadClip(string path, AudioTypeHint hint = AudioTypeHint.Unknown)
    {
        var request = Load(path, hint);
        Assert.False(request.IsError, request.Error);
        return request.Clip!;
    }

    public void Dispose()
    {
        // A folder that cannot be deleted because of an I/O error is left behind rather than
        // failing the tests.
        try { Directory.Delete(Dir, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>Frequency estimate from rising zero crossings of the left channel.</summary>
    public static double Frequency(AudioClip clip, int skipFrames = 2000)
    {
        // The value -1 marks that no crossing was seen yet. N crossings enclose N - 1 periods: at
        // 48000 Hz, crossings at frames 4008, 4056 and 4104 give 2 * 48000 / 96 = 1000 Hz.
        int crossings = 0, first = -1, last = -1;
        for (int f = skipFrames + 1; f < clip.Frames - skipFrames; f++)
        {
            // Zero counts as already risen, so a sample of exactly 0 is not counted twice.
            if (clip.Samples[2 * (f - 1)] < 0 && clip.Samples[2 * f] >= 0)
            {
                if (first < 0) first = f;
                last = f;
                crossings++;
            }
        }
        // Fewer than two crossings hold no full period; returning 0 also avoids dividing by zero.
        return crossings < 2 ? 0 : (crossings - 1) * (double)clip.SampleRate / (last - first);
    }

    public static float Peak(AudioClip clip, int channel, int skipFrames = 2000)
    {
        float peak = 0;
        // A clip no longer than twice skipFrames leaves nothing to scan and gives 0.
        for (int f = skipFrames; f < clip.Frames - skipFrames; f++) peak = Math.Max(peak, Math.Abs(clip.Samples[2 * f + channel]));
        return peak;
    }
}
