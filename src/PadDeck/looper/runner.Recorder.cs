using PadDeck.Platform.Audio;
using PadDeck.Platform.Storage;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

// The performance recorder: one call starts a recording of the mixed pad output, the next
// stops it. The recording streams to disk as it runs (RecordingTake): the audio callback hands
// each mixed block over while RECORDING_ENABLE_MODE is set, and the stop only asks the take's
// writer to finish, so it returns at once. The flag changes in an edit of HandOver, so once
// the stop has cleared it no block is still appending.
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

    /// <summary>The current (or last) recording: its samples stream into its file as they come.</summary>
    public RecordingTake? outputStream;

    /// <summary>What the audio callback hands the samples to: the take itself.</summary>
    public RecordingTake? outputWriter => outputStream;

    /// <summary>Channel count of the last block appended.</summary>
    public int channels;

    public Label? RECORD_TEXT;

    /// <summary>While true the callback appends its mixed blocks to <see cref="music_with_audio"/> (recording over music).</summary>
    public bool recode_enable_with_music;

    /// <summary>
    /// The pad output of a recording over music that the deck has not mixed yet (a few blocks at
    /// most). The deck gives it to each new take; only the audio thread reads and writes it.
    /// </summary>
    public Looper.PendingSamples music_with_audio = new();

    /// <summary>Main thread (the deck): from the next block on, the mixed blocks go to <paramref name="pads"/> too, the pad side of a recording over music.</summary>
    public void MixPadsInto(Looper.PendingSamples pads)
    {
        using (HandOver.Edit())
        {
            music_with_audio = pads;
            recode_enable_with_music = true;
        }
    }

    /// <summary>Main thread (the deck): the recording over music takes no more pad blocks.</summary>
    public void StopMixingPads()
    {
        using (HandOver.Edit()) recode_enable_with_music = false;
    }

    /// <summary>The size at which a take is closed as a complete WAV file; smaller in tests.</summary>
    public long MaxRecordingBytes { get; set; } = WavFormat.MaxDataBytes;

    public void RECODE_AUDIO_AND_SAVE()
    {
        int m = RECODE_MODE;
        if (m == 0)
        {
            var take = BeginTake(DeclaredChannels(), MaxRecordingBytes);
            // Nothing can be recorded where nothing can be written; the notice says why.
            if (take == null) return;
            recordingImage_enable?.SetActive(true);
            using (HandOver.Edit())
            {
                outputStream = take;
                RECORDING_ENABLE_MODE = true;
            }
        }
        else if (m == 1)
        {
            recordingImage_enable?.SetActive(false);
            // The callback holds the hand-over for its whole block: once this returns, no block is
            // still appending, and none will until the next start.
            using (HandOver.Edit()) RECORDING_ENABLE_MODE = false;
            SAVE_FILE_WITH_NAME();
        }
        RECODE_MODE = m + 1 > 1 ? 0 : m + 1;
    }

    /// <summary>Hands one mixed block to the recording, which converts it to 16 bits. Audio thread (from the callback).</summary>
    public void START_SAVE(float[] RECORD_DATA) => outputStream?.Append(RECORD_DATA);

    /// <summary>The take's writer keeps the header's sizes current and writes the final one as it finishes; this asks it to.</summary>
    public void ADDING_HEADER()
    {
        var take = outputStream;
        if (take == null) return;
        take.ProducerDone();
        take.Finish();
    }

    // The mixer is stereo; a recording declares its layout from the first block on.
    private int DeclaredChannels() => channels > 0 ? channels : AudioFormat.Channels;
}
