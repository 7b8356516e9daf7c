/*
 * Tests music that is decoded while it plays. The first class streams real files made by sox and
 * compares what the source renders with a whole decode, or checks restart, looping, allocation and
 * refusal. The second swaps the file for a decoder that the test can stall, to reach underruns and
 * release on purpose. Rendering happens on the test's thread while a reader fills the stream on
 * its own, so tests wait for the stream to be ahead before they render, unless an underrun is
 * wanted.
 */
using PadDeck.Platform.Audio;
using PadDeck.Platform.Media;
using PadDeck.Tests.Audio;

namespace PadDeck.Tests.Media;

/// <summary>Music read from its file as it plays: what comes out, how it starts over, loops and ends, and what the audio thread does meanwhile.</summary>
public class StreamingTests : IClassFixture<LoaderFixture>
{
    private readonly LoaderFixture _files;

    public StreamingTests(LoaderFixture files) => _files = files;

    /// <summary>
    /// The left channel sweeps from 300 to 900 Hz, so audio from the wrong moment does not match as
    /// a steady tone might. The invariant culture keeps a decimal point in the seconds for sox.
    /// </summary>
    private string Flac(string name, double seconds)
    {
        var path = Path.Combine(_files.Dir, name + ".flac");
        EncoderTool.Run("sox", "-n", "-r", "44100", "-b", "16", "-c", "2", path, "synth", seconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "sine", "300-900", "sine", "500", "gain", "-8");
        return path;
    }

    /// <summary>
    /// The hint says MPEG although the files are FLAC, so these tests also show that it does not
    /// bind the loader.
    /// </summary>
    private AudioClip Stream(string path)
    {
        var request = new AudioFileLoader(_files.Log).LoadStreaming("file://" + path, AudioTypeHint.Mpeg);
        WaitFor(() => request.IsDone, $"streaming {path}");
        Assert.False(request.IsError, request.Error);
        return request.Clip!;
    }

    private static void WaitFor(Func<bool> condition, string what, double seconds = 60)
    {
        var guard = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (guard.Elapsed.TotalSeconds > seconds) throw new TimeoutException(what);
            Thread.Sleep(1);
        }
    }

    /// <summary>Renders until the source stops, giving the reader time to stay ahead (as a real device's pace does).</summary>
    private static float[] PlayToEnd(AudioFixture f, StreamedAudio stream, int maxBlocks)
    {
        var all = new List<float>();
        var block = new float[AudioFixture.Block * 2];
        // The block limit ends the loop for a source that never stops, such as a looping one.
        for (int b = 0; b < maxBlocks && f.Source.IsPlaying; b++)
        {
            // Rendering here runs faster than real time; without the wait an underrun would put
            // silence into the result and spoil the comparison. Near the end the wait must still
            // be met with less than four blocks left, or it times out.
            WaitFor(() => stream.IsAhead(AudioFixture.Block * 4), "the reader to get ahead");
            f.Device.Render(block);
            all.AddRange(block);
        }
        return all.ToArray();
    }

    [EncoderFact("sox", "sox")]
    public void A_streamed_track_plays_what_the_whole_decode_holds_and_then_ends()
    {
        var path = Flac("tones", 6);
        var whole = _files.LoadClip(path);
        var streamed = Stream(path);
        var f = new AudioFixture();

        f.Source.Clip = streamed;
        f.Source.Play();
        var played = PlayToEnd(f, streamed.Stream!, 2000);

        Assert.Empty(streamed.Samples);
        Assert.Equal(whole.Frames, streamed.Frames);
        // Rendering goes in whole blocks, so the last one may add up to a block of silence after
        // the track.
        Assert.InRange(played.Length / 2, whole.Frames, whole.Frames + AudioFixture.Block);
        Assert.True(ReferenceDecode.Correlation(played.AsSpan(0, whole.Samples.Length), whole.Samples) > 0.999);
        Assert.False(f.Source.IsPlaying);
        Assert.Contains(_files.Log.DebugLines, l => l.Contains(path) && l.Contains("streamed by libsndfile"));
    }

    [EncoderFact("sox", "sox")]
    public void Playing_again_starts_from_the_first_frame_and_a_loop_goes_round()
    {
        var path = Flac("again", 1);
        var streamed = Stream(path);
        var stream = streamed.Stream!;
        var f = new AudioFixture();
        f.Source.Clip = streamed;
        f.Source.Play();
        var first = f.Render(4);
        // Moves well away from the start, so that the equality below can only come from a real
        // restart.
        f.Render(40);

        f.Source.Play();
        WaitFor(() => stream.IsAhead(AudioFixture.Block * 4), "the restart");
        Assert.Equal(first, f.Render(4));

        f.Source.Loop = true;
        // With Loop set the source keeps playing, so all 400 blocks are rendered and the track
        // passes its end.
        PlayToEnd(f, stream, 400); // a second and a half: round once at least
        Assert.True(f.Source.IsPlaying);
        // The track lasts one second: a time that added up over the rounds instead of starting
        // again would leave this range.
        Assert.InRange(f.Source.Time, 0f, 1.01f);
    }

    [EncoderFact("sox", "sox")]
    public void Blocks_of_a_streamed_track_allocate_nothing_at_any_rate()
    {
        var streamed = Stream(Flac("alloc", 20));
        var stream = streamed.Stream!;
        var f = new AudioFixture();
        f.Source.Clip = streamed;
        f.Source.Play();
        var block = new float[AudioFixture.Block * 2];

        // The wait inside is a bare loop because WaitFor starts a Stopwatch, an object that would
        // count as an allocation. It asks for 16 blocks, more than elsewhere, since a higher pitch
        // uses up the source faster.
        void Run(int blocks)
        {
            for (int b = 0; b < blocks; b++)
            {
                // Changes the pitch every 50 blocks: Run(100) plays at 0.5 from block 0 and at 1.0
                // from block 50.
                if (b % 50 == 0) f.Source.Pitch = 0.5f + b % 7 * 0.5f;
                while (!stream.IsAhead(AudioFixture.Block * 16)) Thread.Sleep(1);
                f.Device.Render(block);
            }
        }

        // A first run gets one-time allocations out of the way before measuring. With the 20
        // windows of 50 it makes 1100 blocks of 256 frames, under 6 seconds, so the 20-second
        // track does not run out.
        Run(100);
        var meter = new AllocationMeter();
        // Created once, outside the measured windows, so that the delegate itself is not counted.
        Action window = () => Run(50);
        for (int i = 0; i < 20; i++) meter.Measure(window);
        meter.AssertNothingAllocated();
    }

    [EncoderFact("sox", "sox")]
    public void A_track_far_longer_than_a_pad_sample_may_be_streams_and_reports_its_length()
    {
        // 35 minutes of a quiet tone as FLAC: a few hundred kilobytes, refused as a pad sample.
        var path = Path.Combine(_files.Dir, "long mix.flac");
        EncoderTool.Run("sox", "-n", "-r", "8000", "-b", "16", "-c", "1", path, "synth", "2100", "sine", "440", "gain", "-60");

        // The same file is refused by the ordinary load, which shows that the length limit does
        // not apply to streaming.
        Assert.Contains("longer than 10 minutes", _files.Load(path).Error);
        var streamed = Stream(path);

        Assert.Equal(2100f, streamed.Length, 0);
        Assert.Empty(streamed.Samples);
        // No source ever takes this clip, so the test closes the stream itself.
        streamed.Stream!.Close();
    }

    [Fact]
    public void Music_that_is_not_audio_fails_with_the_same_texts_as_any_file()
    {
        // Plain text under an .mp3 name and with the MPEG hint: neither may make it pass as audio.
        var path = _files.Write("notes.mp3", System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("not audio ", 200))));
        var request = new AudioFileLoader(_files.Log).LoadStreaming("file://" + path, AudioTypeHint.Mpeg);
        WaitFor(() => request.IsDone, "the refusal");

        Assert.Equal($"cannot read {path}: it is not an audio file we know; {AudioKind.KnownFormats} files can be played", request.Error);
    }
}

/// <summary>The stream's ring and reader with a decoder the test controls: underruns, ends and closes.</summary>
public class StreamRingTests
{
    /// <summary>Counts frames: left = right = frame number / 1e6, so any skip or repeat shows.</summary>
    private sealed class CountingDecoder(long frames) : IStreamDecoder
    {
        /// <summary>
        /// Number of the next frame to hand out; Rewind sets it back to 0.
        /// </summary>
        private long _at;
        /// <summary>
        /// Gate for Read: while it is reset, a read blocks, which is how a test stalls the reader.
        /// </summary>
        public readonly ManualResetEventSlim Open = new(true);
        /// <summary>
        /// Volatile because the test polls it while another thread may set it.
        /// </summary>
        public volatile bool Disposed;

        /// <summary>
        /// Returns the frames written, two floats each, and 0 at the end: with 48000 frames and
        /// 47900 already read, a request for 1000 gives 100. At 20 seconds the values reach 0.96,
        /// still below full scale.
        /// </summary>
        public int Read(Span<float> stereo, int count)
        {
            Open.Wait();
            int n = (int)Math.Min(count, frames - _at);
            for (int i = 0; i < n; i++) stereo[2 * i] = stereo[2 * i + 1] = (_at + i) / 1e6f;
            _at += n;
            return n;
        }

        public bool Rewind() { _at = 0; return true; }

        public void Dispose()
        {
            Disposed = true;
            Open.Dispose();
        }
    }

    private static void WaitFor(Func<bool> condition)
    {
        var guard = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            if (guard.Elapsed.TotalSeconds > 60) throw new TimeoutException();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void When_the_reader_falls_behind_the_music_pauses_and_resumes_without_a_skip()
    {
        var decoder = new CountingDecoder(48000 * 20);
        var stream = new StreamedAudio(decoder, 48000 * 20);
        // Priming must come before the gate is reset, or it would block here; the feeder is added
        // after, so its first read stalls.
        stream.Prime(1000);
        decoder.Open.Reset(); // the reader stalls from here
        StreamFeeder.Add(stream);
        var f = new AudioFixture();
        f.Source.Clip = new AudioClip("counting", stream);
        f.Source.Play();

        var before = f.Render(8); // 2048 frames wanted, about 1000 there
        decoder.Open.Set();
        WaitFor(() => stream.IsAhead(48000));
        var after = f.Render(8);

        // The silent stretch of the stall aside, every frame follows the one before it.
        var frames = before.Concat(after).Where((_, i) => i % 2 == 0).Where(v => v != 0).ToArray();
        // About 1000 primed frames plus the 2048 rendered after the stall; frame 0 has the value 0
        // and is filtered out with the silence.
        Assert.True(frames.Length > 3000);
        // A skipped frame would give a step of 2e-6 and a repeated one 0, both far outside the
        // tolerance.
        for (int i = 1; i < frames.Length; i++) Assert.Equal(1e-6f, frames[i] - frames[i - 1], 1e-9f);
        Assert.True(f.Source.IsPlaying);
        stream.Close();
    }

    [Fact]
    public void A_replaced_stream_lets_go_of_its_file()
    {
        var decoder = new CountingDecoder(48000);
        var stream = new StreamedAudio(decoder, 48000);
        StreamFeeder.Add(stream);
        var f = new AudioFixture();
        f.Source.Clip = new AudioClip("first", stream);
        f.Source.Play();
        f.Render(4);

        // Replacing the clip is all the test does; it never calls Close, so the release has to
        // come from the source giving up the stream.
        f.Source.Clip = AudioFixture.Constant(100, 0.1f);

        WaitFor(() => decoder.Disposed);
    }

    [Fact]
    public void A_streamed_clip_is_never_a_one_shot()
    {
        var stream = new StreamedAudio(new CountingDecoder(48000), 48000);
        // Frames are ready before the one-shot, so the missing voice cannot be put down to an
        // empty stream.
        stream.Prime(48000);
        var f = new AudioFixture();

        f.Source.PlayOneShot(new AudioClip("music", stream));
        f.Render(2);

        Assert.Equal(0, f.Source.ActiveVoices);
        stream.Close();
    }
}
