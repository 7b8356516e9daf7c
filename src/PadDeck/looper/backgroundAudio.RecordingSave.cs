using System.Buffers;
using System.Buffers.Binary;
using System.Collections;
using System.Text;
using PadDeck.Looper;
using PadDeck.Platform.Engine;

namespace PadDeck.Components;

/// <summary>
/// The end of a recording with music: the music and pad captures mixed sample by sample,
/// converted to 16-bit, headed and written as one WAV file; the file is closed and both
/// captures emptied one frame later. A take that cannot be written stays in memory: the
/// runner's notice tells the player, and its retry button or the next save writes it.
/// </summary>
public partial class backgroundAudio
{
    private const int MixChunk = 4096;

    // Headed takes that could not be written yet, oldest first.
    private readonly List<ChunkedByteStream> _unsavedTakes = new();
    private bool _retryHooked;

    /// <summary>Takes kept in memory because they could not be written yet.</summary>
    public int UnsavedTakes => _unsavedTakes.Count;

    /// <summary>The path of the last take written, or null.</summary>
    public string? LastSavedTake { get; private set; }

    /// <summary>Mixes the two captures into the recording stream, then starts the save routine.</summary>
    public void ADD_data()
    {
        loadingPannel.SetActive(true);
        var r = Runner;
        outputStream ??= new ChunkedByteStream();
        outputWriter ??= new BinaryWriter(outputStream, Encoding.ASCII, leaveOpen: true);
        // Both capture flags were cleared under their gates, so neither list is growing now.
        MixInto(outputWriter, musicData, r.music_with_audio);
        loadingPannel.SetActive(false);
        StartCoroutine(nameof(SAVE_FILE_WITH_NAME), SAVE_FILE_WITH_NAME());
    }

    /// <summary>
    /// One 16-bit sample per music sample: music + pads, limited to ±32767. Pad samples missing at
    /// the end count as silence; pad samples beyond the music are dropped.
    /// </summary>
    internal static void MixInto(BinaryWriter writer, ChunkedFloatList music, ChunkedFloatList pads)
    {
        int n = music.Count;
        var m = ArrayPool<float>.Shared.Rent(MixChunk);
        var p = ArrayPool<float>.Shared.Rent(MixChunk);
        var bytes = ArrayPool<byte>.Shared.Rent(MixChunk * 2);
        try
        {
            for (int i = 0; i < n; i += MixChunk)
            {
                int len = Math.Min(MixChunk, n - i);
                music.CopyTo(i, m.AsSpan(0, len));
                int padLen = Math.Clamp(pads.Count - i, 0, len);
                pads.CopyTo(i, p.AsSpan(0, padLen));
                p.AsSpan(padLen, len - padLen).Clear();
                for (int j = 0; j < len; j++)
                    BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(2 * j), WavFormat.ToPcm16(m[j] + p[j]));
                writer.Write(bytes, 0, 2 * len);
            }
            writer.Flush();
        }
        finally
        {
            ArrayPool<float>.Shared.Return(m);
            ArrayPool<float>.Shared.Return(p);
            ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>Puts the 44-byte header in front of the recorded samples, in a new stream.</summary>
    public void ADDING_HEADER() => outputStream = WavFormat.WithHeader(outputStream, channels);

    /// <summary>Writes the file in the frame it starts; closes it and empties the captures the next frame.</summary>
    public IEnumerator SAVE_FILE_WITH_NAME()
    {
        recodeStop = false;
        ADDING_HEADER();
        var take = outputStream!;
        WriteUnsavedTakes();
        if (take.Length < 1) yield break;

        var file = BeginWrite(take, out string? failure);
        if (file == null)
        {
            KeepUnsaved(take, failure!);
            yield break;
        }
        yield return Wait.Frame;

        if (!FinishWrite(file, out failure))
        {
            KeepUnsaved(take, failure!);
            yield break;
        }
        ClearCaptures();
        Engine.Log.Debug("finish");
    }

    private FileStream? BeginWrite(ChunkedByteStream take, out string? failure)
    {
        failure = null;
        FileStream? file = null;
        try
        {
            file = RecordingFolder.CreateNext(Engine.Host.Folders, out string path);
            take.Position = 0;
            take.WriteAllTo(file);
            file.Flush();
            LastSavedTake = path;
            Runner.TellRecordingSaved(path);
            return file;
        }
        catch (Exception e) when (IsSaveFailure(e))
        {
            failure = e.Message;
            DiscardPartialFile(file);
            return null;
        }
    }

    private static bool FinishWrite(FileStream file, out string? failure)
    {
        failure = null;
        try
        {
            file.Flush(flushToDisk: true);
            file.Dispose();
            return true;
        }
        catch (Exception e) when (IsSaveFailure(e))
        {
            failure = e.Message;
            DiscardPartialFile(file);
            return false;
        }
    }

    private void KeepUnsaved(ChunkedByteStream take, string reason)
    {
        _unsavedTakes.Add(take);
        // The take holds the mix now; the captures would only grow the next recording's start.
        ClearCaptures();
        if (!_retryHooked)
        {
            Runner.SaveRetryRequested += WriteUnsavedTakes;
            _retryHooked = true;
        }
        Runner.ShowRecordingSaveFailed(reason);
    }

    /// <summary>Writes the kept takes, oldest first, each in one go; stops at the first failure.</summary>
    private void WriteUnsavedTakes()
    {
        while (_unsavedTakes.Count > 0)
        {
            var take = _unsavedTakes[0];
            var file = BeginWrite(take, out string? failure);
            if (file == null || !FinishWrite(file, out failure))
            {
                Runner.ShowRecordingSaveFailed(failure ?? "unknown error");
                return;
            }
            _unsavedTakes.RemoveAt(0);
            if (!ReferenceEquals(take, outputStream)) take.Release();
        }
    }

    private void ClearCaptures()
    {
        var r = Runner;
        lock (_captureGate) musicData.Clear();
        lock (r.LooperGate) r.music_with_audio.Clear();
    }

    // A file cut short by a full disk would claim samples it does not hold; the take stays in memory instead.
    private static void DiscardPartialFile(FileStream? file)
    {
        if (file == null) return;
        string path = file.Name;
        try { file.Dispose(); } catch (IOException) { }
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static bool IsSaveFailure(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or InvalidOperationException or ArgumentException;
}
