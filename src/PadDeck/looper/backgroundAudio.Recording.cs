using PadDeck.Looper;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Storage;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

/// <summary>
/// The recording over music: the record button's confirmation and with/without-music choice,
/// the capture of the music on the audio thread, and the recording-time label. The music and
/// the pad output are mixed block by block as they arrive and stream to disk (OverMusicMix,
/// RecordingTake); nothing of the take is held in memory beyond a few blocks.
/// </summary>
public partial class backgroundAudio : IAudioBlockHook
{
    /// <summary>Music of the running recording with music that is not mixed yet (a few blocks at most).</summary>
    public PendingSamples musicData = new();

    /// <summary>True while the capture hook appends the music blocks to <see cref="musicData"/>.</summary>
    public bool RECORDING_ENABLE_MODE;

    /// <summary>0 = no recording with music, 1 = recording with music.</summary>
    public int RECODE_MODE;

    public const int HEADER_SIZE = WavFormat.HeaderSize;
    public const short BITS_PER_SAMPLE = WavFormat.BitsPerSample;
    public const int SAMPLE_RATE = WavFormat.SampleRate;

    /// <summary>Channel count declared by a recording with music; always stereo.</summary>
    public int channels = 2;

    /// <summary>The current (or last) recording with music: its samples stream into its file as they are mixed.</summary>
    public RecordingTake? outputStream;

    /// <summary>What the mix hands the samples to: the take itself.</summary>
    public RecordingTake? outputWriter => outputStream;

    /// <summary>The size at which a take is closed as a complete WAV file; smaller in tests.</summary>
    public long MaxRecordingBytes { get; set; } = WavFormat.MaxDataBytes;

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

    /// <summary>
    /// The hand-over of the running mix and <see cref="RECORDING_ENABLE_MODE"/> between the
    /// record handlers and the capture hook: the hook holds it for one block, a handler for a few
    /// field writes, so a block sees a whole recording or none.
    /// </summary>
    public readonly AudioHandOver HandOver = new();

    // The running mix, as the capture hook sees it; the main thread keeps its own reference
    // (_endingMix) until the take has ended.
    private OverMusicMix? _mix;
    private OverMusicMix? _endingMix;

    private const string RecordingTimePrefix = "Recording  --  ";
    private long _shownRecordingSeconds = -1;

    private runner Runner => runner.music_audio_reference
        ?? throw new InvalidOperationException("the deck records through the play scene's runner");

    // The with-music choice is only offered while the music plays: after the song has ended there
    // is nothing left to record with. A recording with music that runs still ends through it.
    private bool MusicLoaded => source.Clip != null && (source.IsPlaying || RECODE_MODE == 1);

    /// <summary>
    /// The record button: stops whatever records; otherwise asks first, and a press while the
    /// question is open acts as its yes.
    /// </summary>
    public void Do_you_want_to_recode()
    {
        if (SomethingRecords)
        {
            RECODE_STATE_CHACKER();
            recodeStop = false;
        }
        else if (recodeStop)
        {
            RECODE_STATE_CHACKER();
            // Still armed when a recording started or the choice is open: the next press stops or chooses.
            recodeStop = SomethingRecords || waning_recode_pannel.Active;
        }
        else
        {
            isWantRecordPannel.SetActive(true);
            recodeStop = true;
        }
    }

    private bool SomethingRecords => RECODE_MODE == 1 || runner.music_audio_reference?.RECODE_MODE == 1;

    public void Do_you_want_to_recode_cancel()
    {
        recodeStop = false;
        isWantRecordPannel.SetActive(false);
    }

    /// <summary>
    /// The yes of the confirmation, and the record button's stop: whatever records is stopped;
    /// when nothing records, a recording starts (with music loaded, the choice comes first).
    /// The decision looks at both recorders, so music loaded during a pad recording does not
    /// turn the stop into a start.
    /// </summary>
    public void RECODE_STATE_CHACKER()
    {
        isWantRecordPannel.SetActive(false);
        var r = Runner;
        if (RECODE_MODE == 1)
        {
            MUSIC_RECODE_ENABLE();
            recordTimeCont = RealTime;
            recoding_image.SetActive(false);
            return;
        }
        if (r.RECODE_MODE == 1)
        {
            r.RECODE_AUDIO_AND_SAVE();
            recordTimeCont = RealTime;
            isEnter = false;
            recodeStateChackerforTone = r.RECODE_MODE;
            recoding_image.SetActive(false);
            return;
        }
        if (MusicLoaded)
        {
            waning_recode_pannel.SetActive(true);
            return;
        }
        r.RECODE_AUDIO_AND_SAVE();
        recordTimeCont = RealTime;
        isEnter = false;
        recodeStateChackerforTone = r.RECODE_MODE;
        // The indicator shows while the recorder runs (a start refused for lack of a folder shows nothing).
        recoding_image.SetActive(recodeStateChackerforTone == 1);
    }

    public void RECODE_WITH_MUSIC_ANABLE()
    {
        MUSIC_RECODE_ENABLE();
        recoding_image.SetActive(RECODE_MODE == 1);
        waning_recode_pannel.SetActive(false);
        recordTimeCont = RealTime;
    }

    public void RECODE_WITHOUT_MUSIC_ANABLE()
    {
        var r = Runner;
        if (r.RECODE_MODE == 0) r.RECODE_AUDIO_AND_SAVE();
        waning_recode_pannel.SetActive(false);
        isEnter = r.RECODE_MODE == 1;
        recordTimeCont = RealTime;
        recoding_image.SetActive(isEnter);
    }

    /// <summary>Starts the recording with music, or stops it: the last blocks are mixed and the take's writer finishes the file.</summary>
    public void MUSIC_RECODE_ENABLE()
    {
        int m = RECODE_MODE;
        var r = Runner;
        if (m == 0)
        {
            var take = r.BeginTake(channels, MaxRecordingBytes);
            // Nothing can be recorded where nothing can be written; the runner's notice says why.
            if (take == null) return;
            var mix = new OverMusicMix(take);
            outputStream = take;
            musicData = mix.Music;
            r.MixPadsInto(mix.Pads);
            _endingMix = mix;
            using (HandOver.Edit())
            {
                _mix = mix;
                RECORDING_ENABLE_MODE = true;
            }
        }
        else if (m == 1)
        {
            StopMix(r);
            source.Stop();
            loadingPannel.SetActive(true);
            ADD_data();
        }
        RECODE_MODE = m + 1 > 1 ? 0 : m + 1;
    }

    // The pads stop first, then the music: the hook's next block mixes what both have sent and
    // flushes the rest, and lets the mix go.
    private void StopMix(runner? r)
    {
        r?.StopMixingPads();
        using (HandOver.Edit())
        {
            RECORDING_ENABLE_MODE = false;
            if (_mix != null) _mix.Stopping = true;
        }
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
    /// While a recording with music runs, the block joins the mix; at the stop the mix hands over
    /// what it still holds. Allocates nothing; holds <see cref="HandOver"/> for the block.
    /// </summary>
    public void OnAudioBlock(float[] data, int blockChannels)
    {
        using (HandOver.Block())
        {
            var mix = _mix;
            if (mix == null) return;
            if (mix.Stopping)
            {
                mix.Flush();
                _mix = null;
                return;
            }
            if (RECORDING_ENABLE_MODE) mix.AddMusic(data);
        }
    }
}
