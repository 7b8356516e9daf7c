using System.Text;
using PadDeck.Looper;
using PadDeck.Platform.Audio;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

/// <summary>
/// The recording over music: the record button's confirmation and with/without-music choice,
/// the capture of the music on the audio thread, and the recording-time label.
/// </summary>
public partial class backgroundAudio : IAudioBlockHook
{
    /// <summary>Music captured during a recording with music, in the layout of the audio blocks.</summary>
    public ChunkedFloatList musicData = new();

    /// <summary>True while the capture hook appends the music blocks to <see cref="musicData"/>.</summary>
    public bool RECORDING_ENABLE_MODE;

    /// <summary>0 = no recording with music, 1 = recording with music.</summary>
    public int RECODE_MODE;

    public const int HEADER_SIZE = WavFormat.HeaderSize;
    public const short BITS_PER_SAMPLE = WavFormat.BitsPerSample;
    public const int SAMPLE_RATE = WavFormat.SampleRate;

    /// <summary>Channel count declared by a recording with music; always stereo.</summary>
    public int channels = 2;

    /// <summary>The recording's bytes; after the save, header plus samples.</summary>
    public ChunkedByteStream? outputStream;

    /// <summary>Little-endian writer of the samples; stays on the header-less stream after a save.</summary>
    public BinaryWriter? outputWriter;

    /// <summary>Real time (seconds) at which the current recording started.</summary>
    public double recordTimeCont;

    public Label RecordingTime = null!;
    public Panel waning_recode_pannel = null!;
    public Widget recoding_image = null!;

    /// <summary>True while a recording without music, chosen on the choice panel, runs.</summary>
    public bool isEnter;

    /// <summary>The runner's recorder mode right after the deck last toggled it directly (1 = running).</summary>
    public int recodeStateChackerforTone;

    /// <summary>Not used by any operation; kept as scene content.</summary>
    public float[]? musicAudioData;

    public Panel isWantRecordPannel = null!;

    /// <summary>True once the record button opened the confirmation: its next press stops (or confirms).</summary>
    public bool recodeStop;

    // Held by the capture hook for one block's append and by the main thread to flip the capture
    // flag, grow the list's chunk table or read and empty the list: every block sees one consistent view.
    private readonly object _captureGate = new();

    // Appended to the pad list in whole spans rather than one zero at a time.
    private static readonly float[] Silence = new float[4096];

    private const string RecordingTimePrefix = "Recording  --  ";
    private long _shownRecordingSeconds = -1;

    private runner Runner => runner.music_audio_reference
        ?? throw new InvalidOperationException("the deck records through the play scene's runner");

    // The with-music choice is only offered while the music plays: after the song has ended there
    // is nothing left to record with. A recording with music that runs still ends through it.
    private bool MusicLoaded => source.Clip != null && (source.IsPlaying || RECODE_MODE == 1);

    /// <summary>The record button: asks first; with the question asked, its next press stops or confirms.</summary>
    public void Do_you_want_to_recode()
    {
        if (recodeStop)
        {
            RECODE_STATE_CHACKER();
            recodeStop = false;
        }
        else
        {
            isWantRecordPannel.SetActive(true);
            recodeStop = true;
        }
    }

    public void Do_you_want_to_recode_cancel()
    {
        recodeStop = false;
        isWantRecordPannel.SetActive(false);
    }

    /// <summary>The yes of the confirmation, and the record button's stop.</summary>
    public void RECODE_STATE_CHACKER()
    {
        isWantRecordPannel.SetActive(false);
        bool loaded = MusicLoaded;
        if (loaded && RECODE_MODE == 0 && !isEnter)
        {
            waning_recode_pannel.SetActive(true);
        }
        else
        {
            if (loaded && !isEnter)
            {
                MUSIC_RECODE_ENABLE();
                recordTimeCont = RealTime;
            }
            recoding_image.SetActive(false);
        }

        if (!loaded || isEnter)
        {
            var r = Runner;
            r.RECODE_AUDIO_AND_SAVE();
            recordTimeCont = RealTime;
            isEnter = false;
            recodeStateChackerforTone = r.RECODE_MODE;
            // The indicator shows while the recorder runs, not after a stop.
            recoding_image.SetActive(recodeStateChackerforTone == 1);
        }
    }

    public void RECODE_WITH_MUSIC_ANABLE()
    {
        MUSIC_RECODE_ENABLE();
        recoding_image.SetActive(true);
        waning_recode_pannel.SetActive(false);
        recordTimeCont = RealTime;
    }

    public void RECODE_WITHOUT_MUSIC_ANABLE()
    {
        Runner.RECODE_AUDIO_AND_SAVE();
        waning_recode_pannel.SetActive(false);
        isEnter = true;
        recordTimeCont = RealTime;
        recoding_image.SetActive(true);
    }

    /// <summary>Starts the recording with music, or stops it and hands the two captures to the mix.</summary>
    public void MUSIC_RECODE_ENABLE()
    {
        int m = RECODE_MODE;
        var r = Runner;
        if (m == 0)
        {
            var previous = outputStream;
            outputStream = new ChunkedByteStream();
            outputWriter = new BinaryWriter(outputStream, Encoding.ASCII, leaveOpen: true);
            if (previous != null && !_unsavedTakes.Contains(previous)) previous.Release();
            lock (r.LooperGate) r.recode_enable_with_music = true;
            SetMusicCapture(true);
        }
        else if (m == 1)
        {
            // Both captures are off once these return: no block is appending while the mix reads.
            lock (r.LooperGate) r.recode_enable_with_music = false;
            SetMusicCapture(false);
            source.Stop();
            loadingPannel.SetActive(true);
            ADD_data();
        }
        RECODE_MODE = m + 1 > 1 ? 0 : m + 1;
    }

    partial void RecordingTimeStep()
    {
        if (RECODE_MODE != 1 && !isEnter && recodeStateChackerforTone != 1) return;
        double elapsed = RealTime - recordTimeCont;
        long shown = ElapsedTimeText.ShownSeconds(elapsed);
        // One new text per second shown, not per frame.
        if (shown == _shownRecordingSeconds) return;
        _shownRecordingSeconds = shown;
        RecordingTime.Text = RecordingTimePrefix + ElapsedTimeText.Format(elapsed);
    }

    /// <summary>
    /// Audio thread: the music source's block, after its filters; the block is not changed.
    /// Shares <see cref="RECORDING_ENABLE_MODE"/> and <see cref="musicData"/> with the main thread
    /// under the capture gate, and the runner's music_with_audio under the runner's LooperGate;
    /// allocates nothing (the lists take pooled chunks that the per-frame step keeps ready).
    /// </summary>
    public void OnAudioBlock(float[] data, int blockChannels)
    {
        lock (_captureGate)
        {
            if (!RECORDING_ENABLE_MODE) return;
            musicData.AddRange(data);
            // Until the runner's own capture has run once, pad the pad list with silence so both stay aligned.
            var r = runner.music_audio_reference;
            if (r != null && !r.Audio_start_cheacker)
            {
                lock (r.LooperGate)
                {
                    var pads = r.music_with_audio;
                    for (int left = data.Length; left > 0; left -= Silence.Length)
                        pads.AddRange(Silence.AsSpan(0, Math.Min(left, Silence.Length)));
                }
            }
        }
    }

    partial void CaptureUpkeep()
    {
        // Grow the chunk table and the spare chunks here, so the audio thread never has to.
        if (!RECORDING_ENABLE_MODE) return;
        musicData.PrepareGrowth(_captureGate);
        ChunkPool<float>.Shared.TopUp();
    }

    private void SetMusicCapture(bool on)
    {
        lock (_captureGate) RECORDING_ENABLE_MODE = on;
    }
}
