using System.Runtime.CompilerServices;
using System.Collections.Concurrent;
using PadDeck.Platform.Audio;
using PadDeck.Sounds.Kits;
using PadDeck.Sounds.Libraries;
using PadDeck.Sounds.Synth;

namespace PadDeck.Sounds;

/// <summary>
/// Renders every recipe into a mono clip, in parallel, matches loudness per kit and per library,
/// and gives each clip its round-robin alternates. Each clip's random stream is seeded from its
/// name, so the output is the same on every run whatever the thread order, and the same stroke
/// in a kit and in a library renders alike and is kept once.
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
        var jobs = new List<(int Group, int Clip)>();
        for (int g = 0; g < groups.Length; g++)
            for (int c = 0; c < groups[g].Clips.Length; c++) jobs.Add((g, c));
        var reporter = new ProgressReporter(progress, 2 * jobs.Count);

        // Longest first: the long cymbals and sweeps do not end up alone at the tail of the run.
        // Load-balanced, one clip at a time, since clip costs differ a hundredfold.
        var rendered = new RenderedClip[jobs.Count];
        var order = Enumerable.Range(0, jobs.Count).OrderByDescending(j => EstimatedCost(Recipe(groups, jobs[j]))).ToArray();
        Parallel.ForEach(Partitioner.Create(order, EnumerablePartitionerOptions.NoBuffering), Workers, j =>
        {
            rendered[j] = RenderedClip.Of(Recipe(groups, jobs[j]));
            reporter.Step();
        });

        // The same stroke in two groups is one render: keep it once.
        var store = new int[jobs.Count];
        var firstOf = new Dictionary<(string, int), List<int>>();
        for (int j = 0; j < jobs.Count; j++)
        {
            var key = (Recipe(groups, jobs[j]).Name, rendered[j].Length);
            if (!firstOf.TryGetValue(key, out var candidates)) firstOf[key] = candidates = [];
            int same = candidates.FindIndex(c => rendered[c].Clip.SequenceEqual(rendered[j].Clip));
            store[j] = same >= 0 ? candidates[same] : j;
            if (same < 0) candidates.Add(j);
        }

        var gains = new float[jobs.Count];
        for (int g = 0, j = 0; g < groups.Length; j += groups[g].Clips.Length, g++)
        {
            var members = Enumerable.Range(j, groups[g].Clips.Length).ToArray();
            var groupGains = Normaliser.GroupGains(
                members.Select(m => Recipe(groups, jobs[m]).LevelDb).ToArray(),
                members.Select(m => rendered[m].Loudness).ToArray(),
                members.Select(m => rendered[m].TruePeak).ToArray());
            for (int m = 0; m < members.Length; m++) gains[members[m]] = groupGains[m];
        }

        // Each store at the gain of its first group; a clip plays it at its own gain relative to that.
        var pcm = new short[jobs.Count][];
        var starts = new short[jobs.Count][][];
        var loudest = new float[jobs.Count];
        for (int j = 0; j < jobs.Count; j++) loudest[store[j]] = Math.Max(loudest[store[j]], gains[j]);
        Parallel.ForEach(Partitioner.Create(order.Where(j => store[j] == j).ToArray(), EnumerablePartitionerOptions.NoBuffering), Workers, j =>
        {
            var r = rendered[j];
            pcm[j] = ToPcm16(r.Clip, gains[j]);
            starts[j] = Alternates.Starts(Recipe(groups, jobs[j]), r.Clip, r.DcStart, loudest[j]).Select(s => ToPcm16(s, gains[j])).ToArray();
            reporter.Step();
        });
        reporter.Finish();

        var clips = new AudioClip[jobs.Count];
        for (int j = 0; j < jobs.Count; j++)
            clips[j] = new AudioClip(Recipe(groups, jobs[j]).Name, pcm[store[j]], gains[j] / gains[store[j]], starts[store[j]]);
        AudioClip[] Group(int g) => jobs.Select((job, j) => (job, j)).Where(x => x.job.Group == g).Select(x => clips[x.j]).ToArray();
        var kitClips = Enumerable.Range(0, kits.Length).Select(Group).ToArray();
        var libraryClips = Enumerable.Range(kits.Length, libraries.Length).Select(Group).ToArray();
        return new SoundSet(kitClips, libraryClips, libraries.Select(l => l.Title).ToArray());
    }

    private static Recipe Recipe(RecipeGroup[] groups, (int Group, int Clip) job) => groups[job.Group].Clips[job.Clip];

    /// <summary>One recipe rendered and cleaned, with what matching and the alternates need of it.</summary>
    private sealed record RenderedClip(float[] Samples, int Length, float[] DcStart, double Loudness, float TruePeak)
    {
        /// <summary>The cleaned clip: the start of <see cref="Samples"/>.</summary>
        public ReadOnlySpan<float> Clip => Samples.AsSpan(0, Length);

        public static RenderedClip Of(Recipe recipe)
        {
            var rng = new Rng(Rng.SeedFrom(recipe.Name));
            var raw = recipe.Voice.Render(ref rng);
            // The start after the DC blocker, before the fades: what the alternates differ from.
            var dcStart = raw.AsSpan(0, Math.Min(raw.Length, (int)(Alternates.StartSeconds * Signal.Rate))).ToArray();
            Normaliser.RemoveDc(dcStart);
            var samples = Normaliser.CleanInPlace(raw, out int length);
            var clip = samples.AsSpan(0, length);
            return new RenderedClip(samples, length, dcStart, Normaliser.LoudnessDb(clip), Sounds.Loudness.TruePeak(clip));
        }
    }

    /// <summary>
    /// The set is kept as 16-bit: hundreds of clips in half the memory, and every clip peaks under
    /// −3 dBTP with tails faded from −42 dB, far above the 16-bit step (−96 dB).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static short[] ToPcm16(ReadOnlySpan<float> x, float gain)
    {
        var pcm = new short[x.Length];
        for (int i = 0; i < x.Length; i++) pcm[i] = (short)Math.Clamp(MathF.Round(x[i] * gain * 32768f), -32767f, 32767f);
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

        /// <summary>Reports 1 once every step that will be made is made (shared stores skip theirs).</summary>
        public void Finish()
        {
            if (report is null) return;
            lock (_gate)
            {
                if (_last >= 1f) return;
                _last = 1f;
                report(1f);
            }
        }
    }
}
