using System.Diagnostics;
using PadDeck.Tests.Looper;
using PadDeck.Tests.Pads;

namespace PadDeck.Tests.Deck;

// Recordings over music started and stopped by the record button while an audio thread of its
// own renders the play scene, as the app's device does: the deck and the runner hand the take
// to their hooks, and take it back, each through its own hand-over.
[Collection(PlaySceneCollection.Name)]
public class RecordingOverMusicRaceTests
{
    private const float Music = 0.25f, Pads = 0.125f;

    [Fact]
    public void Takes_started_and_stopped_beside_the_audio_thread_hold_whole_mixed_samples_and_end_with_the_music_alone()
    {
        using var stage = new DeckStage();
        var host = stage.Host;
        var d = stage.Deck;
        var r = stage.Runner;
        r.source!.Clip = DeckStage.Constant(5, Pads, "pads");
        r.source.Loop = true;
        r.source.Play();
        d.source.Loop = true;

        long blocks = 0;
        Exception? fault = null;
        using var stop = new CancellationTokenSource();
        var audio = new Thread(() =>
        {
            var block = new float[stage.BlockSamples];
            var clock = Stopwatch.StartNew();
            try
            {
                while (!stop.IsCancellationRequested)
                {
                    // A device at four times real time: fast, but the takes' writers keep up.
                    if (blocks * DeckStage.Block > clock.Elapsed.TotalSeconds * DeckStage.Rate * 4)
                    {
                        Thread.Yield();
                        continue;
                    }
                    host.Audio.RenderBlock(block);
                    Interlocked.Increment(ref blocks);
                }
            }
            catch (Exception e)
            {
                fault = e;
            }
        }) { IsBackground = true, Name = "race audio" };
        audio.Start();

        const int takes = 25;
        var rng = new Random(3);
        try
        {
            for (int i = 0; i < takes && fault == null; i++)
            {
                // The stop stops the music; each take starts it again.
                stage.PlayMusic(DeckStage.Constant(5, Music, "music"));
                host.RunUntil(() => d.source.IsPlaying, 30);
                host.Click("Do_you_want_to_recode");
                host.Click("RECODE_STATE_CHACKER");
                host.Click("RECODE_WITH_MUSIC_ANABLE");
                Assert.Equal((1, 0), (d.RECODE_MODE, r.RECODE_MODE));
                long until = Interlocked.Read(ref blocks) + rng.Next(1, 40);
                host.RunUntil(() => Interlocked.Read(ref blocks) >= until, 30);
                host.Click("Do_you_want_to_recode");
                var take = d.outputStream!;
                host.RunUntil(() => take.Ended && d.LastSavedTake == take.SavedPath, 30);
            }
        }
        finally
        {
            stop.Cancel();
            audio.Join();
        }

        Assert.Null(fault);
        Assert.False(r.source.HasFailed(r), "the pad hook failed");
        Assert.False(d.source.HasFailed(d), "the music hook failed");
        var files = stage.Recordings();
        Assert.Equal(takes, files.Length);
        short both = WavFileCheck.Steady(Music + Pads), musicAlone = WavFileCheck.Steady(Music);
        foreach (var file in files)
        {
            WavFileCheck.AssertValid(file);
            var pcm = DeckStage.PcmOf(file);
            Assert.NotEmpty(pcm);
            // The pads stop first at the stop: the music's last samples may come alone, and only at the end.
            int tail = Array.FindIndex(pcm, s => s != both);
            if (tail < 0) continue;
            int wrong = Array.FindIndex(pcm, tail, s => s != musicAlone);
            Assert.True(wrong < 0, $"{Path.GetFileName(file)}: sample {wrong} of {pcm.Length} is {(wrong < 0 ? 0 : pcm[wrong])}; the music alone came from sample {tail}");
        }
    }
}
