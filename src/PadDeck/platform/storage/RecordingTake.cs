using System.Diagnostics;
using Microsoft.Win32.SafeHandles;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;

namespace PadDeck.Platform.Storage;

/// <summary>How a take ended.</summary>
public enum TakeEnd
{
    /// <summary>Still recording, or finishing.</summary>
    None,

    /// <summary>Finished and named "recode k.wav".</summary>
    Saved,

    /// <summary>Finished as a valid WAV, but it could not be named: it is kept as its partial file (<see cref="RecordingTake.Retry(UserFolders)"/>).</summary>
    Kept,
}

/// <summary>
/// One recording streamed to disk. The audio thread appends mixed blocks (<see cref="Append"/>:
/// converted to 16 bits into a preallocated ring, nothing allocated, locked or waited on); a
/// writer thread of the take's own moves them into a partial WAV file, rewriting the header's
/// two sizes and syncing the file to disk every <see cref="SyncInterval"/>, so that at any
/// moment the file is a valid WAV of all but the last moments. <see cref="Finish"/> (main
/// thread) returns at once; the writer then writes the rest, the final header, syncs, and
/// gives the file the first free "recode k.wav". A take also ends by itself when it reaches
/// the size a WAV file can declare, or when the disk refuses more (full disk): what is on
/// disk is then closed as a complete WAV and named. See <see cref="EndNote"/>.
/// </summary>
public sealed class RecordingTake
{
    /// <summary>About ten seconds of stereo: the writer may stall that long (a slow sync on a loaded disk) without losing a sample.</summary>
    public const int RingSamples = 1 << 20;

    public static readonly TimeSpan SyncInterval = TimeSpan.FromSeconds(0.5);

    // How long the end waits for the producer to hand over what it still holds (the music mix's last blocks).
    private static readonly TimeSpan ProducerGrace = TimeSpan.FromMilliseconds(300);
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(10);
    private const int WriteChunkBytes = 1 << 16;

    private static readonly object RegistryGate = new();
    private static readonly List<RecordingTake> OpenTakes = new();

    private static readonly Stack<Pcm16Ring> SpareRings = new();
    private const int MaxSpareRings = 2;

    private readonly Pcm16Ring _ring = RentRing();
    private readonly SafeFileHandle _file;
    private readonly long _maxDataSamples;
    private readonly Thread _writer;
    private readonly TaskCompletionSource _ended = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private volatile bool _finishRequested;
    private volatile bool _producerDone;
    private volatile bool _limitReached;
    private int _closed;   // 1 once the ring takes no more samples
    private int _inAppend; // 1 while the producer is inside Append
    private long _dataBytes; // on disk, writer thread
    private long _diskRoom = long.MaxValue;

    private RecordingTake(SafeFileHandle file, string partialPath, string recordsFolder, int channels, long maxDataBytes)
    {
        _file = file;
        PartialPath = partialPath;
        RecordsFolder = recordsFolder;
        Channels = channels;
        long align = 2L * channels;
        _maxDataSamples = Math.Clamp(maxDataBytes, 0, WavFormat.MaxDataBytes) / align * channels;
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "recording writer" };
    }

    /// <summary>Where the take is written until it gets its name; it stays there when naming fails.</summary>
    public string PartialPath { get; private set; }

    /// <summary>The folder whose first free "recode k.wav" the take gets.</summary>
    public string RecordsFolder { get; }

    public int Channels { get; }

    /// <summary>Main thread: true once the writer is done, whatever the outcome (<see cref="End"/>).</summary>
    public bool Ended => _ended.Task.IsCompleted;

    public TakeEnd End { get; private set; }

    /// <summary>The file's path once it is named.</summary>
    public string? SavedPath { get; private set; }

    /// <summary>Why the take ended by itself (size limit, disk full, write error); null otherwise.</summary>
    public string? EndNote { get; private set; }

    /// <summary>Why the take could not be named (it is <see cref="TakeEnd.Kept"/>); null otherwise.</summary>
    public string? NameFailure { get; private set; }

    /// <summary>True when the take ended without a <see cref="Finish"/> (size limit or a refused write).</summary>
    public bool EndedByItself { get; private set; }

    /// <summary>Seconds of sound in the file (known once ended).</summary>
    public double Seconds => _dataBytes / (2.0 * Channels * WavFormat.SampleRate);

    /// <summary>Samples handed over so far (audio thread's count; any thread may read it).</summary>
    public long SamplesAppended => Ended ? _finalAppended : _ring.Written;

    /// <summary>Samples handed over that the writer has not taken yet.</summary>
    public int Backlog => _ring.Pending;

    /// <summary>Samples the ring could not take because the writer fell too far behind.</summary>
    public long DroppedSamples => Ended ? _finalDropped : _ring.Dropped;

    private long _finalAppended, _finalDropped;

    /// <summary>
    /// Main thread: starts a take, its partial file in <paramref name="partialFolder"/> and its
    /// name later in <paramref name="recordsFolder"/>. Throws the file system's error when the
    /// partial file cannot be made.
    /// </summary>
    public static RecordingTake Begin(string partialFolder, string recordsFolder, int channels, long maxDataBytes = WavFormat.MaxDataBytes) =>
        Begin(partialFolder, recordsFolder, channels, maxDataBytes, long.MaxValue);

    /// <summary>As above, on a disk that refuses writes once the file holds <paramref name="diskRoom"/> bytes (tests of a full disk).</summary>
    internal static RecordingTake Begin(string partialFolder, string recordsFolder, int channels, long maxDataBytes, long diskRoom)
    {
        if (channels is < 1 or > 8) throw new ArgumentOutOfRangeException(nameof(channels));
        Directory.CreateDirectory(partialFolder);
        string path = Path.Combine(partialFolder, RecordingFolder.PartialName());
        // Exclusive: the repair at a start of another instance leaves a take that is being written alone.
        var file = File.OpenHandle(path, FileMode.CreateNew, FileAccess.ReadWrite, FileShare.None);
        var take = new RecordingTake(file, path, recordsFolder, channels, maxDataBytes) { _diskRoom = diskRoom };
        try
        {
            take.WriteSizes();
        }
        catch
        {
            file.Dispose();
            try { File.Delete(path); } catch (Exception e) when (RecordingFolder.IsFileSystemFailure(e)) { }
            throw;
        }
        lock (RegistryGate) OpenTakes.Add(take);
        take._writer.Start();
        return take;
    }

    /// <summary>
    /// Main thread: starts a take in the first of the user's recording folders that takes a file
    /// (<see cref="RecordingFolder.Candidates"/>), to be named in that same folder. When none
    /// does, the first folder's failure is thrown.
    /// </summary>
    public static RecordingTake Begin(UserFolders folders, int channels, long maxDataBytes = WavFormat.MaxDataBytes)
    {
        Exception? first = null;
        foreach (var folder in RecordingFolder.Candidates(folders))
        {
            try
            {
                return Begin(folder, folder, channels, maxDataBytes);
            }
            catch (Exception e) when (RecordingFolder.IsFileSystemFailure(e))
            {
                first ??= e;
            }
        }
        throw first ?? new IOException("no folder for recordings");
    }

    /// <summary>
    /// Audio thread: converts <paramref name="samples"/> to 16 bits and hands them to the writer.
    /// False once the take takes no more (finished, at its size limit, or its disk failed).
    /// </summary>
    public bool Append(ReadOnlySpan<float> samples)
    {
        Volatile.Write(ref _inAppend, 1);
        Interlocked.MemoryBarrier();
        try
        {
            if (Volatile.Read(ref _closed) != 0) return false;
            long room = _maxDataSamples - _ring.Written;
            if (samples.Length >= room)
            {
                samples = samples[..(int)Math.Max(0, room)];
                _limitReached = true;
            }
            _ring.Write(samples);
            return !_limitReached;
        }
        finally
        {
            Volatile.Write(ref _inAppend, 0);
        }
    }

    /// <summary>Any thread: the producer holds nothing more back; the end need not wait for it.</summary>
    public void ProducerDone() => _producerDone = true;

    /// <summary>Any thread: ends the take; returns at once. The writer writes the rest, the final header, syncs and names the file.</summary>
    public void Finish() => _finishRequested = true;

    /// <summary>Waits until the writer is done; false if it is not within <paramref name="timeout"/>.</summary>
    public bool WaitEnded(TimeSpan timeout) => _ended.Task.Wait(timeout);

    /// <summary>
    /// Main thread: gives a kept take its name again, in the first recording folder that takes it
    /// now; true when it is saved. The take stays kept, with the new reason in <see cref="NameFailure"/>, otherwise.
    /// </summary>
    public bool Retry(UserFolders folders) => Retry(() => RecordingFolder.MoveToNextName(PartialPath, folders));

    /// <summary>As <see cref="Retry(UserFolders)"/>, in one given folder.</summary>
    public bool Retry(string recordsFolder) => Retry(() => RecordingFolder.MoveToNextName(PartialPath, recordsFolder));

    private bool Retry(Func<string> move)
    {
        if (End != TakeEnd.Kept) return End == TakeEnd.Saved;
        try
        {
            SavedPath = move();
            End = TakeEnd.Saved;
            return true;
        }
        catch (Exception e) when (RecordingFolder.IsFileSystemFailure(e))
        {
            NameFailure = e.Message;
            return false;
        }
    }

    /// <summary>The takes whose writers have not ended yet.</summary>
    public static RecordingTake[] Unfinished()
    {
        lock (RegistryGate) return OpenTakes.ToArray();
    }

    /// <summary>At exit (or in a crash): ends every take still open and waits for them, up to <paramref name="timeout"/> in all.</summary>
    public static IReadOnlyList<RecordingTake> FinishAll(TimeSpan timeout)
    {
        RecordingTake[] open;
        lock (RegistryGate) open = OpenTakes.ToArray();
        foreach (var t in open) t.Finish();
        var sw = Stopwatch.StartNew();
        foreach (var t in open) t.WaitEnded(timeout - sw.Elapsed > TimeSpan.Zero ? timeout - sw.Elapsed : TimeSpan.Zero);
        return open;
    }

    private static Pcm16Ring RentRing()
    {
        lock (RegistryGate)
            if (SpareRings.TryPop(out var ring))
            {
                ring.Reset();
                return ring;
            }
        return new Pcm16Ring(RingSamples);
    }

    private void WriterLoop()
    {
        var buffer = new byte[WriteChunkBytes];
        var sinceSync = Stopwatch.StartNew();
        var sinceFinish = new Stopwatch();
        try
        {
            while (true)
            {
                bool ending = _limitReached;
                if (_finishRequested)
                {
                    if (!sinceFinish.IsRunning) sinceFinish.Start();
                    ending |= _producerDone || sinceFinish.Elapsed >= ProducerGrace;
                }
                if (ending) CloseRing();
                Drain(buffer);
                if (ending) break;
                if (sinceSync.Elapsed >= SyncInterval)
                {
                    WriteSizes();
                    RandomAccess.FlushToDisk(_file);
                    sinceSync.Restart();
                }
                Thread.Sleep(PollInterval);
            }
            WriteSizes();
            RandomAccess.FlushToDisk(_file);
            _file.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a failing drive: keep what is on disk as a complete WAV.
            CloseRing();
            EndedByItself = !_finishRequested;
            EndNote = e.Message;
            Salvage();
        }
        if (_limitReached && !_finishRequested && EndNote == null)
        {
            EndedByItself = true;
            EndNote = "it reached the largest size a WAV file can hold (4 GiB)";
        }
        _finalAppended = _ring.Written;
        _finalDropped = _ring.Dropped;
        Name();
        lock (RegistryGate)
        {
            OpenTakes.Remove(this);
            // Closed and drained: no producer touches the ring again.
            if (_ring.Pending == 0 && SpareRings.Count < MaxSpareRings) SpareRings.Push(_ring);
        }
        _ended.SetResult();
    }

    // From here on Append refuses; once a producer already inside it leaves, nothing more arrives.
    private void CloseRing()
    {
        Volatile.Write(ref _closed, 1);
        Interlocked.MemoryBarrier();
        var spin = new SpinWait();
        while (Volatile.Read(ref _inAppend) != 0) spin.SpinOnce();
    }

    private void Drain(byte[] buffer)
    {
        while (true)
        {
            int n = _ring.Read(buffer);
            if (n == 0) return;
            long at = WavFormat.HeaderSize + _dataBytes;
            if (at + n > _diskRoom)
            {
                // What a full disk does: part of the write lands, then the refusal.
                int fits = (int)Math.Max(0, _diskRoom - at);
                RandomAccess.Write(_file, buffer.AsSpan(0, fits), at);
                throw new IOException("No space left on device");
            }
            RandomAccess.Write(_file, buffer.AsSpan(0, n), at);
            _dataBytes += n;
        }
    }

    private void WriteSizes()
    {
        Span<byte> header = stackalloc byte[WavFormat.HeaderSize];
        WavFormat.WriteHeader(header, Channels, WavFormat.DataSizeOf(_dataBytes));
        RandomAccess.Write(_file, header, 0);
    }

    private void Salvage()
    {
        try
        {
            long onDisk = RandomAccess.GetLength(_file) - WavFormat.HeaderSize;
            long align = 2L * Channels;
            _dataBytes = Math.Clamp(onDisk / align * align, 0, WavFormat.MaxDataBytes);
            RandomAccess.SetLength(_file, WavFormat.HeaderSize + _dataBytes);
            WriteSizes();
            RandomAccess.FlushToDisk(_file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The header could not be fixed either; the repair at the next start sizes it from the file's length.
        }
        finally
        {
            _file.Dispose();
        }
    }

    private void Name()
    {
        try
        {
            SavedPath = RecordingFolder.MoveToNextName(PartialPath, RecordsFolder);
            End = TakeEnd.Saved;
        }
        catch (Exception e) when (RecordingFolder.IsFileSystemFailure(e))
        {
            End = TakeEnd.Kept;
            NameFailure = e.Message;
        }
    }
}
