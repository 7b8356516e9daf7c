/*
 * Runs a timed fuzzing session and turns its outcome into an exit code. Run makes the seeds,
 * starts the workers, then polls their slots as the watchdog; each worker loops in Work, mutating
 * a seed, writing it to its own folder and passing it to one reader. The two sides meet in a Slot:
 * the worker publishes its input and then a start time, and the watchdog can mark the slot
 * abandoned. Workers share the counters through Interlocked, and the peaks and findings under one
 * lock. Report reads them after the workers were given time to go idle.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using PadDeck.Components;
using PadDeck.Platform.Media;

namespace PadDeck.Bench.Fuzz;

/// <summary>
/// Feeds mutated files to the audio loader and the save-file reader in this process, on a few
/// worker threads, under a watchdog. An input still running after the hang bound is a hang; an
/// exception that is not the reader's own refusal is a crash. Both are kept as files in the
/// report folder so they can become test fixtures; either makes the run fail.
/// </summary>
internal sealed class FuzzRunner
{
    /// <summary>
    /// Belongs to one worker thread for its whole life. A replacement worker gets a new slot, so a
    /// stuck thread that wakes up late clears its own start time and not its successor's.
    /// </summary>
    private sealed class Slot
    {
        public long StartedTicks; // 0 while idle
        public byte[] Input = [];
        public string SeedName = "";
        public bool Abandoned;
    }

    private readonly FuzzOptions _options;
    private readonly DecodeLimits _limits;
    private readonly object _gate = new();
    private volatile bool _stop;
    private long _inputs, _audioInputs, _streamInputs, _saveInputs, _decoded, _refused;
    private int _hangs, _crashes;
    private long _peakAllocation, _totalAllocation;
    private string _peakAllocationSeed = "";
    private double _slowestMs;
    private string _slowestSeed = "";
    private readonly List<string> _findings = new();

    public FuzzRunner(FuzzOptions options)
    {
        _options = options;
        // A short budget, so a decode that would run long is stopped by its own bound well
        // before the watchdog calls it a hang.
        _limits = DecodeLimits.PadSample with { TimeBudget = TimeSpan.FromSeconds(2) };
    }

    /// <summary>
    /// Returns 0 when there was no hang and no crash, otherwise 1. Refused inputs do not fail the
    /// run.
    /// </summary>
    public int Run()
    {
        Directory.CreateDirectory(_options.ReportDir);
        var work = Directory.CreateTempSubdirectory("paddeck-fuzz-").FullName;
        var notes = new List<string>();
        var seeds = FuzzSeeds.Make(work, notes);
        var clock = Stopwatch.StartNew();

        var slots = new Slot[_options.Workers];
        for (int w = 0; w < slots.Length; w++) slots[w] = StartWorker(w, seeds, work);

        var hangAfter = TimeSpan.FromSeconds(_options.HangSeconds);
        while (clock.Elapsed.TotalSeconds < _options.Seconds)
        {
            Thread.Sleep(100);
            long now = Stopwatch.GetTimestamp();
            for (int w = 0; w < slots.Length; w++)
            {
                var slot = slots[w];
                // Pairs with the volatile write in Work: once a start time is seen, the input and
                // seed name stored before it are visible too.
                long started = Volatile.Read(ref slot.StartedTicks);
                // Only time inside a reader counts, as the slot holds 0 while the worker mutates
                // and writes the next file.
                if (started == 0 || Stopwatch.GetElapsedTime(started, now) < hangAfter) continue;
                // The stuck thread cannot be stopped; it is left behind and replaced.
                slot.Abandoned = true;
                Record("hang", slot.SeedName, slot.Input, $"still decoding after {_options.HangSeconds} s");
                // Must come before StartWorker, which derives the new seed from this count.
                // Otherwise the replacement would repeat the stuck worker's mutations in the
                // folder that thread may still be using.
                Interlocked.Increment(ref _hangs);
                slots[w] = StartWorker(w, seeds, work);
            }
        }
        _stop = true;
        // Gives each worker a bounded time to finish its current input, so that the report sees
        // its counts. A worker that stays stuck only delays the end, since its thread is a
        // background one.
        foreach (var slot in slots) SpinWait.SpinUntil(() => Volatile.Read(ref slot.StartedTicks) == 0, hangAfter);

        string report = Report(clock.Elapsed, seeds, notes);
        Console.WriteLine(report);
        File.WriteAllText(Path.Combine(_options.ReportDir, "report.txt"), report);
        try { Directory.Delete(work, recursive: true); } catch (IOException) { }
        return _hangs + _crashes == 0 ? 0 : 1;
    }

    private Slot StartWorker(int index, List<FuzzSeed> seeds, string work)
    {
        var slot = new Slot();
        // Gives each worker its own number: with option seed 1, worker 2 gets 1002, and after the
        // first hang its replacement gets 1102. The number also names the worker's folder.
        int seed = _options.Seed * 1000 + index + 100 * Volatile.Read(ref _hangs);
        var thread = new Thread(() => Work(slot, seeds, new Mutator(seed), Path.Combine(work, $"w{index}-{seed}")))
        {
            IsBackground = true,
            Name = $"fuzz {index}",
        };
        thread.Start();
        return slot;
    }

    private void Work(Slot slot, List<FuzzSeed> seeds, Mutator mutator, string dir)
    {
        Directory.CreateDirectory(dir);
        var random = new Random(dir.GetHashCode());
        string audioPath = Path.Combine(dir, "input");
        while (!_stop && !slot.Abandoned)
        {
            var seed = seeds[random.Next(seeds.Count)];
            var input = mutator.Mutate(seed.Bytes, seeds);
            // The input and its name are stored before the start time, so a hang report has
            // something to save.
            slot.Input = input;
            slot.SeedName = seed.Name;
            // The save reader is given a folder, not a path, so the input has to carry the file
            // name it looks for there.
            string target = seed.IsSaveFile ? Path.Combine(dir, savingAndloading.FileName) : audioPath;
            File.WriteAllBytes(target, input);
            // A quarter of the inputs claim to be MPEG whatever their seed was, which also
            // exercises a hint that disagrees with the content.
            var hint = random.Next(4) == 0 ? AudioTypeHint.Mpeg : AudioTypeHint.Unknown;
            bool streamed = !seed.IsSaveFile && random.Next(3) == 0;

            // Counts this thread only; what a music stream's own reader allocates is not included.
            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            long started = Stopwatch.GetTimestamp();
            Volatile.Write(ref slot.StartedTicks, started);
            bool decoded = false;
            try
            {
                // A null result is not an error here: the input is counted as refused.
                if (seed.IsSaveFile) decoded = savingAndloading.loadingData(dir) != null;
                else if (streamed) decoded = Stream(audioPath, hint);
                else decoded = AudioFileLoader.Decode("file://" + audioPath, hint, _limits).Frames > 0;
            }
            catch (Exception e) when (e is AudioLoadException or SaveFileUnreadableException)
            {
            }
            catch (Exception e)
            {
                // Anything but the two refusal exceptions lands here, including the
                // TimeoutException from Stream. The input still goes on to Count, with decoded
                // false.
                Interlocked.Increment(ref _crashes);
                Record("crash", seed.Name, input, $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
            double ms = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            // Stops the watchdog's timing before the bookkeeping below, which is not part of the
            // reader's work.
            Volatile.Write(ref slot.StartedTicks, 0);
            // An abandoned input was already recorded as a hang, so it stays out of the totals and
            // the slowest time.
            if (slot.Abandoned) return;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            Count(seed, decoded, allocated, ms);
            if (streamed) Interlocked.Increment(ref _streamInputs);
        }
    }

    /// <summary>
    /// Opens the file as music and plays its ring to the end as the audio thread would, while the
    /// stream's own reader decodes; a stream that never ends is a hang.
    /// </summary>
    private bool Stream(string path, AudioTypeHint hint)
    {
        // Uses the music limits but keeps the short time budget, so the decoder's own bound comes
        // before the hang bound at the default settings.
        var clip = MusicStream.Open("file://" + path, hint, DecodeLimits.Music with { TimeBudget = _limits.TimeBudget }, null);
        // Without a stream there is no ring to play, and the frame count alone decides.
        if (clip.Stream is not { } stream) return clip.Frames > 0;
        try
        {
            var ring = stream.Restart();
            var clock = Stopwatch.StartNew();
            // Both conditions are needed: an ended ring can still hold samples that have not been
            // consumed.
            while (!ring.Ended || ring.Available > 0)
            {
                // Discards whatever is ready, which makes room for the reader without looking at
                // the samples.
                ring.Advance(ring.Available);
                if (clock.Elapsed.TotalSeconds > _options.HangSeconds) throw new TimeoutException("the stream never ended");
                Thread.Sleep(1);
            }
            return clip.Frames > 0;
        }
        finally
        {
            stream.Close();
        }
    }

    private void Count(FuzzSeed seed, bool decoded, long allocated, double ms)
    {
        Interlocked.Increment(ref _inputs);
        // Each input adds to one counter of this pair and one of the next, so either pair sums to
        // the number of inputs.
        Interlocked.Increment(ref seed.IsSaveFile ? ref _saveInputs : ref _audioInputs);
        Interlocked.Increment(ref decoded ? ref _decoded : ref _refused);
        Interlocked.Add(ref _totalAllocation, allocated);
        // A peak and its seed name have to change together, which separate interlocked writes
        // could not ensure.
        lock (_gate)
        {
            if (allocated > _peakAllocation) { _peakAllocation = allocated; _peakAllocationSeed = seed.Name; }
            if (ms > _slowestMs) { _slowestMs = ms; _slowestSeed = seed.Name; }
        }
    }

    private void Record(string kind, string seed, byte[] input, string what)
    {
        // Workers and the watchdog both record. The lock keeps the number taken from the list
        // unique: with two findings present, a crash from "mp3 mpeg2.5" becomes
        // crash-3-mp3-mpeg2.5.bin.
        lock (_gate)
        {
            string name = $"{kind}-{_findings.Count + 1}-{seed.Replace(' ', '-')}.bin";
            File.WriteAllBytes(Path.Combine(_options.ReportDir, name), input);
            // The summary keeps the first line only; the text file beside the input holds the full
            // stack trace.
            _findings.Add($"{name}: {what.Split('\n')[0]}");
            File.WriteAllText(Path.Combine(_options.ReportDir, name + ".txt"), what);
        }
    }

    private string Report(TimeSpan elapsed, List<FuzzSeed> seeds, List<string> notes)
    {
        var r = new StringBuilder();
        long inputs = Interlocked.Read(ref _inputs);
        r.AppendLine(CultureInfo.InvariantCulture, $"fuzz: {elapsed.TotalSeconds:0} s, {_options.Workers} workers, seed {_options.Seed}, {LibSndFile.Version ?? "no libsndfile"}");
        r.AppendLine(CultureInfo.InvariantCulture, $"seeds: {string.Join(", ", seeds.Select(s => $"{s.Name} ({s.Bytes.Length} B)"))}");
        foreach (var note in notes) r.AppendLine(CultureInfo.InvariantCulture, $"note: {note}");
        r.AppendLine(CultureInfo.InvariantCulture, $"inputs: {inputs} ({inputs / elapsed.TotalSeconds:0}/s); audio {_audioInputs} ({_streamInputs} of them streamed as music), save file {_saveInputs}; read {_decoded}, refused {_refused}");
        r.AppendLine(CultureInfo.InvariantCulture, $"hangs: {_hangs}");
        r.AppendLine(CultureInfo.InvariantCulture, $"crashes: {_crashes}");
        // The mean is guarded because a run can end before any input was counted.
        r.AppendLine(CultureInfo.InvariantCulture, $"peak allocation per input: {_peakAllocation / 1048576.0:0.0} MB (from a {_peakAllocationSeed} seed); mean {(inputs == 0 ? 0 : _totalAllocation / inputs / 1024.0):0} KB");
        r.AppendLine(CultureInfo.InvariantCulture, $"slowest input: {_slowestMs:0} ms (from a {_slowestSeed} seed)");
        var gc = GC.GetGCMemoryInfo();
        r.AppendLine(CultureInfo.InvariantCulture, $"peak resident memory of the process: {PeakResidentMegabytes()} (managed heap committed at the end: {gc.TotalCommittedBytes >> 20} MB; {OpenDescriptors()} descriptors open)");
        foreach (var f in _findings) r.AppendLine(CultureInfo.InvariantCulture, $"finding: {f}");
        return r.ToString();
    }

    private static string OpenDescriptors()
    {
        try { return Directory.GetFileSystemEntries("/proc/self/fd").Length.ToString(CultureInfo.InvariantCulture); }
        catch (IOException) { return "unknown"; }
    }

    private static string PeakResidentMegabytes()
    {
        try
        {
            // VmHWM is the kernel's peak resident size in kB, the second field of its line: 204800
            // kB is shown as 200 MB.
            var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("VmHWM:", StringComparison.Ordinal));
            return line == null ? "unknown" : $"{long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) / 1024} MB";
        }
        catch (IOException) { return "unknown"; }
    }
}

internal sealed record FuzzOptions(double Seconds, int Workers, int Seed, double HangSeconds, string ReportDir)
{
    public static FuzzOptions Parse(string[] args)
    {
        double seconds = 60, hang = 10;
        // A quarter of the processors, held between 2 and 4: 4 processors give 2 workers, 12 give
        // 3, 32 give 4.
        int workers = Math.Clamp(Environment.ProcessorCount / 4, 2, 4), seed = 1;
        string report = Path.Combine(Path.GetTempPath(), "paddeck-fuzz-report");
        // Arguments are read as name and value pairs, and a repeated option takes its last value.
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            switch (args[i])
            {
                case "--seconds": seconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--workers": workers = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--seed": seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--hang-seconds": hang = double.Parse(args[i + 1], CultureInfo.InvariantCulture); break;
                case "--report": report = args[i + 1]; break;
                default: throw new ArgumentException($"unknown fuzz option {args[i]}");
            }
        }
        return new FuzzOptions(seconds, workers, seed, hang, report);
    }
}
