using System.Collections.Concurrent;
using PadDeck.Platform.Audio;
using PadDeck.Sounds.Kits;
using PadDeck.Sounds.Libraries;
using PadDeck.Sounds.Synth;

namespace PadDeck.Sounds;

/// <summary>
/// Renders every recipe into a mono clip, in parallel, then matches loudness per kit and per
/// library. Each clip's random stream is seeded from its group and name, so the output is the
/// same on every run whatever the thread order.
/// </summary>
internal static class SoundSetBuilder
{
    // One core stays free for the main loop (the loading bar) and the audio thread.
    private static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount - 1) };

    public static SoundSet Build(Action<float>? progress = null) =>
        Build(KitRecipes.All(), LibraryRecipes.All(), progress);

    public static SoundSet Build(RecipeGroup[] kits, RecipeGroup[] libraries, Action<float>? progress = null)
    {
        var groups = kits.Concat(libraries).ToArray();
        var jobs = new List<(int group, int clip)>();
        for (int g = 0; g < groups.Length; g++)
            for (int c = 0; c < groups[g].Clips.Length; c++) jobs.Add((g, c));

        var rendered = groups.Select(g => new float[g.Clips.Length][]).ToArray();
        var reporter = new ProgressReporter(progress, jobs.Count + groups.Length);
        // Longest first: the long cymbals and sweeps do not end up alone at the tail of the run.
        var order = jobs.OrderByDescending(j => EstimatedCost(groups[j.group].Clips[j.clip])).ToArray();
        // Load-balanced: one clip at a time, since clip costs differ a hundredfold.
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), Workers, job =>
        {
            var recipe = groups[job.group].Clips[job.clip];
            var rng = new Rng(Rng.SeedFrom(groups[job.group].Title + "/" + recipe.Name));
            var raw = recipe.Voice.Render(ref rng);
            rendered[job.group][job.clip] = Normaliser.Clean(raw);
            reporter.Step();
        });
        Parallel.For(0, groups.Length, Workers, g =>
        {
            Normaliser.MatchGroup(rendered[g], groups[g].Clips.Select(r => r.LevelDb).ToArray());
            reporter.Step();
        });

        AudioClip[] Clips(int g) => groups[g].Clips.Select((r, c) => new AudioClip(r.Name, ToPcm16(rendered[g][c]))).ToArray();
        var kitClips = Enumerable.Range(0, kits.Length).Select(Clips).ToArray();
        var libraryClips = Enumerable.Range(kits.Length, libraries.Length).Select(Clips).ToArray();
        return new SoundSet(kitClips, libraryClips, libraries.Select(l => l.Title).ToArray());
    }

    /// <summary>
    /// The set is kept as 16-bit: hundreds of clips in half the memory, and every clip peaks at
    /// −1 dBTP with tails faded from −42 dB, far above the 16-bit step (−96 dB).
    /// </summary>
    private static short[] ToPcm16(float[] x)
    {
        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(x[i] * 32768f), -32767f, 32767f);
        return pcm;
    }

    private static float EstimatedCost(Recipe r) => r.Voice switch
    {
        Metal m => m.RenderLength * (m.Drive > 1f ? 12f : 3f),
        Layered l => l.Parts.Length,
        Tonal t => t.Length * t.Hz.Length * t.Unison,
        Strike s => s.RenderLength,
        _ => 1f,
    };

    /// <summary>Counts finished steps from any thread and reports 0..1, never going backwards.</summary>
    private sealed class ProgressReporter(Action<float>? report, int total)
    {
        private readonly object _gate = new();
        private int _done;
        private float _last = -1f;

        public void Step()
        {
            if (report is null) return;
            lock (_gate)
            {
                float p = (float)++_done / total;
                // About fifty reports are plenty for a loading bar.
                if (p - _last < 0.02f && _done < total) return;
                _last = p;
                report(p);
            }
        }
    }
}
