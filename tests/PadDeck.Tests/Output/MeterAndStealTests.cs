using PadDeck.Platform.Audio;
using PadDeck.Tests.Audio;
using static PadDeck.Tests.Audio.AudioFixture;

namespace PadDeck.Tests.Output;

public class LevelMeterTests
{
    [Fact]
    public void The_bar_shows_the_peak_then_falls_and_the_clip_light_holds_then_goes_out()
    {
        var meter = new LevelMeter();
        meter.Note(0.5f, 0.5f);
        meter.Note(0.25f, 0.25f); // a quieter block after: the maximum stays
        var first = meter.Read(10.0);
        Assert.Equal(-6.02f, first.LevelDb, 1);
        Assert.False(first.Clip);

        var later = meter.Read(10.5); // nothing since: falls at its rate
        Assert.Equal(-6.02f - 0.5f * LevelMeter.FallDbPerSecond, later.LevelDb, 1);

        meter.Note(3f, SoftLimiter.Ceiling);
        var clipped = meter.Read(11.0);
        Assert.True(clipped.Clip);
        Assert.Equal(20f * MathF.Log10(3f / SoftLimiter.Ceiling), clipped.ReductionDb, 1);
        Assert.True(meter.Read(11.0 + LevelMeter.ClipHoldSeconds - 0.1).Clip);
        Assert.False(meter.Read(11.0 + LevelMeter.ClipHoldSeconds + 0.1).Clip);
        Assert.Equal(LevelMeter.FloorDb, meter.Read(100).LevelDb);
        Assert.Equal(0f, meter.Read(100).Fill);
    }

    [Fact]
    public void Silence_and_sound_below_the_ear_are_told_from_sound_that_went_out_lately()
    {
        // What decides whether an underrun was heard, and so whether the period is raised.
        var meter = new LevelMeter();
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        Assert.False(meter.SoundWithin(3, now));
        meter.Note(0f, 0f);
        meter.Note(0.5f, LevelMeter.AudibleFloor / 2); // the limiter's output is what is heard
        Assert.False(meter.SoundWithin(3, System.Diagnostics.Stopwatch.GetTimestamp()));
        meter.Note(0.01f, 0.01f);
        long after = System.Diagnostics.Stopwatch.GetTimestamp();
        Assert.True(meter.SoundWithin(3, after));
        Assert.False(meter.SoundWithin(3, after + 4 * System.Diagnostics.Stopwatch.Frequency));
        meter.Read(0); // the screen's reading takes the peaks, not this
        Assert.True(meter.SoundWithin(3, after));
    }

    [Fact]
    public void Peaks_raised_from_another_thread_while_reading_are_never_lost_above_what_was_read()
    {
        var meter = new LevelMeter();
        float largest = 0f;
        var writer = new Thread(() =>
        {
            for (int i = 1; i <= 200_000; i++) meter.Note(0f, i / 200_000f);
        });
        writer.Start();
        while (writer.IsAlive) largest = Math.Max(largest, meter.Read(0).LevelDb);
        writer.Join();
        largest = Math.Max(largest, meter.Read(0).LevelDb);
        Assert.Equal(0f, largest, 3); // the last, loudest note (full scale) was seen
    }
}

public class VoiceStealTests
{
    [Fact]
    public void A_stolen_voice_fades_out_instead_of_stopping_dead()
    {
        var f = new AudioFixture();
        f.Source.PlayOneShot(Constant(Rate, 1f, "oldest"));
        f.Render(1);
        for (int i = 0; i < AudioSource.MaxVoices; i++) f.Source.PlayOneShot(Constant(Rate, 0.001f, "other"));

        var output = f.Render(1);
        float others = AudioSource.MaxVoices * 0.001f;
        // A falling ramp over the fade, no step anywhere, then the new voices alone.
        for (int i = 1; i < AudioSource.StealFadeFrames; i++)
            Assert.InRange(Left(output, i - 1) - Left(output, i), 0f, 2f / AudioSource.StealFadeFrames);
        Assert.Equal(1f + others, Left(output, 0), 2);
        Assert.Equal(others, Left(output, AudioSource.StealFadeFrames + 1), 4);
        Assert.Equal(AudioSource.MaxVoices, f.Source.ActiveVoices);
    }

    [Fact]
    public void A_burst_of_steals_keeps_the_voice_count_and_never_loses_a_new_hit()
    {
        var f = new AudioFixture();
        for (int i = 0; i < AudioSource.MaxVoices; i++) f.Source.PlayOneShot(Constant(Rate, 0.001f));
        f.Render(1);
        // Many more than the spare fade slots in one block: every new hit still sounds.
        var loud = Constant(Rate, 0.01f, "loud");
        for (int i = 0; i < AudioSource.MaxVoices; i++) f.Source.PlayOneShot(loud);
        var output = f.Render(2);

        Assert.Equal(AudioSource.MaxVoices, f.Source.ActiveVoices);
        Assert.Equal(AudioSource.MaxVoices * 0.01f, Left(output, Block + 10), 4);
    }
}
