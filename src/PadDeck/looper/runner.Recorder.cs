using System.Text;
using PadDeck.Looper;
using PadDeck.Platform.Audio;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

// The performance recorder: one call starts a recording of the mixed pad output, the next
// stops it and saves it as a WAV file. The audio callback appends converted blocks while
// RECORDING_ENABLE_MODE is set; the flag changes under LooperGate, so once the stop has cleared
// it no block is still appending and the save may read the stream.
public partial class runner
{
    public const int HEADER_SIZE = WavFormat.HeaderSize;
    public const short BITS_PER_SAMPLE = WavFormat.BitsPerSample;
    public const int SAMPLE_RATE = WavFormat.SampleRate;

    /// <summary>0 idle, 1 recording.</summary>
    public int RECODE_MODE;

    /// <summary>True while the audio callback appends blocks to the recording.</summary>
    public bool RECORDING_ENABLE_MODE;

    public Widget? recordingImage_enable;

    /// <summary>The current recording's bytes (after the save: header plus samples).</summary>
    public ChunkedByteStream? outputStream;

    /// <summary>Little-endian writer of the samples; stays on the header-less stream after a save.</summary>
    public BinaryWriter? outputWriter;

    /// <summary>Channel count of the last block appended; declared in the header.</summary>
    public int channels;

    public Label? RECORD_TEXT;

    /// <summary>While true the callback appends its mixed blocks to <see cref="music_with_audio"/> (recording over music).</summary>
    public volatile bool recode_enable_with_music;

    /// <summary>The pad output of a recording over music. Touch it only under <see cref="LooperGate"/>.</summary>
    public ChunkedFloatList music_with_audio = new();

    public void RECODE_AUDIO_AND_SAVE()
    {
        int m = RECODE_MODE;
        if (m == 0)
        {
            recordingImage_enable?.SetActive(true);
            var stream = new ChunkedByteStream();
            var writer = new BinaryWriter(stream, Encoding.ASCII, leaveOpen: true);
            ChunkedByteStream? previous;
            lock (LooperGate)
            {
                previous = outputStream;
                outputStream = stream;
                outputWriter = writer;
                RECORDING_ENABLE_MODE = true;
            }
            if (previous != null && !IsUnsaved(previous)) previous.Release();
        }
        else if (m == 1)
        {
            recordingImage_enable?.SetActive(false);
            // The callback holds the gate for its whole block: once this returns, no block is
            // still appending, and none will until the next start.
            lock (LooperGate) RECORDING_ENABLE_MODE = false;
            SAVE_FILE_WITH_NAME();
        }
        RECODE_MODE = m + 1 > 1 ? 0 : m + 1;
    }

    /// <summary>Appends one block to the recording as 16-bit samples. Audio thread (from the callback).</summary>
    public void START_SAVE(float[] RECORD_DATA)
    {
        var w = outputWriter;
        if (w == null) return;
        // Little-endian 16-bit values, converted a slice at a time on the stack and handed to the
        // writer in one piece: the same bytes as one write per sample, at a fraction of the calls.
        const int Slice = 1024;
        Span<byte> bytes = stackalloc byte[2 * Slice];
        for (int from = 0; from < RECORD_DATA.Length; from += Slice)
        {
            int n = Math.Min(Slice, RECORD_DATA.Length - from);
            for (int i = 0; i < n; i++)
                System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(bytes[(2 * i)..], WavFormat.ToPcm16(RECORD_DATA[from + i]));
            w.Write(bytes[..(2 * n)]);
        }
    }

    /// <summary>Puts the 44-byte header in front of the recorded samples. Main thread, recording stopped.</summary>
    public void ADDING_HEADER() =>
        // outputWriter keeps pointing at the released header-less stream until the next start
        // replaces it; nothing writes while the recording flag is clear.
        outputStream = WavFormat.WithHeader(outputStream, DeclaredChannels());

    // A header with 0 channels would make an unreadable file; a recording that never received a
    // block (first one of the scene) declares the mixer's layout instead.
    private int DeclaredChannels() => channels > 0 ? channels : AudioFormat.Channels;
}
