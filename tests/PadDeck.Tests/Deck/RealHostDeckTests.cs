using System.Globalization;
using PadDeck.Tests.RealHost;
using Xunit.Abstractions;

namespace PadDeck.Tests.Deck;

/// <summary>The deck in the real app: music from an MP3 through the file dialog, the low-pass heard at the output, a recording with music.</summary>
public class RealHostDeckTests(ITestOutputHelper output)
{
    private const double Tone = 5000, Bass = 300;

    [DeskFact("zenity", "lame", "sox", "soxi")]
    public void An_mp3_plays_and_a_low_pass_at_500_hertz_takes_its_5_kilohertz_tone_out()
    {
        using var deck = new RealHostDeck();
        // A low tone beside the high one: it passes the filter, so silence at the sink cannot pass for filtering.
        var mp3 = deck.MakeMp3("five k tone", 60, 0.8, Bass, Tone);
        deck.ChooseInDialog(mp3);
        // Each tone at 0.4: the music has reached the sink once a whole second holds it.
        deck.WaitForTone(Tone, 0.3, "the music");
        double open = deck.RecentLevel(Tone);

        deck.App.ClickAndWaitForChange("pannelcontrol", "LOWPASS_TOGGLE");
        deck.App.ClickAndWaitForChange("LOWPASS_TOGGLE", "LOWPASS_TOGGLE");
        deck.App.Click(deck.App.Screen.PointOn("LOWPASS", 500));
        double[] levels = [];
        bool filtered = deck.App.Within(() =>
        {
            levels = deck.RecentLevels(Tone, Bass);
            return levels[0] < open / 50 && levels[1] > 0.2;
        }, 60);

        output.WriteLine($"5 kHz level: {open:F4} open, {levels[0]:F5} through the low-pass ({levels[1]:F4} at {Bass} Hz)");
        Assert.InRange(open, 0.3, 0.5);
        Assert.True(filtered, $"with the low-pass 5 kHz is at {levels[0]:F4} ({open:F4} without) and {Bass} Hz at {levels[1]:F4}\n{deck.App.Output}");
    }

    [DeskFact("zenity", "lame", "sox", "soxi")]
    public void A_recording_with_music_is_a_wav_file_that_soxi_reads()
    {
        using var deck = new RealHostDeck();
        var mp3 = deck.MakeMp3("song", 60, 0.5, 480);
        deck.ChooseInDialog(mp3);
        deck.WaitForTone(480, 0.2, "the music");

        var app = deck.App;
        app.ClickAndWaitForChange("Do_you_want_to_recode", "RECODE_STATE_CHACKER");
        app.ClickAndWaitForChange("RECODE_STATE_CHACKER", "RECODE_WITH_MUSIC_ANABLE");
        long from = deck.CapturedFrames;
        app.Click("RECODE_WITH_MUSIC_ANABLE");
        // Two and a half seconds of music as the sink heard it, then stop.
        app.WaitFor(() => deck.CapturedFrames - from > 2.5 * RealHostDeck.Rate, "two and a half seconds of the recording");
        app.Click("Do_you_want_to_recode");

        var file = Path.Combine(deck.RecordsDir, "recode 0.wav");
        app.WaitFor(() => app.Said("finish"), "the saved recording", 60);
        Assert.True(File.Exists(file), app.Output);

        var info = deck.Tool("soxi", $"\"{file}\"");
        Assert.True(info.ExitCode == 0, info.Output);
        Assert.Contains("Channels       : 2", info.Output);
        Assert.Contains("Sample Rate    : 48000", info.Output);
        Assert.Contains("Precision      : 16-bit", info.Output);
        var seconds = double.Parse(deck.Tool("soxi", $"-D \"{file}\"").Output.Trim(), CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 1.5, 10);

        // The music is in it: the file holds the tone at about its level.
        var stat = deck.Tool("sox", $"\"{file}\" -n stat");
        Assert.True(stat.ExitCode == 0, stat.Output);
        var rms = stat.Output.Split('\n').First(l => l.StartsWith("RMS     amplitude", StringComparison.Ordinal));
        Assert.InRange(double.Parse(rms.Split(':')[1].Trim(), CultureInfo.InvariantCulture), 0.2, 0.5);
    }
}
