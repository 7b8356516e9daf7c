using Xunit.Abstractions;

namespace PadDeck.Tests.Deck;

/// <summary>The deck in the real app: music from an MP3 through the file dialog, the low-pass heard at the output, a recording with music.</summary>
public class RealHostDeckTests(ITestOutputHelper output)
{
    private const double Tone = 5000;

    [RealHostFact]
    public void An_mp3_plays_and_a_low_pass_at_500_hertz_takes_its_5_kilohertz_tone_out()
    {
        using var deck = new RealHostDeck();
        var mp3 = deck.MakeMp3("five k tone", Tone, 60);
        deck.ChooseInDialog(mp3);
        deck.WaitForTone(Tone, 0.2, "the music");
        Thread.Sleep(1000);
        double open = deck.RecentLevel(Tone);

        deck.Click(RealHostDeck.Effects);
        Thread.Sleep(500);
        deck.Click(RealHostDeck.LowPassToggle);
        Thread.Sleep(300);
        deck.Click(RealHostDeck.LowPassX(500), 374);
        Thread.Sleep(1500);
        double filtered = deck.RecentLevel(Tone);

        output.WriteLine($"5 kHz level: {open:F4} open, {filtered:F5} through the low-pass");
        Assert.InRange(open, 0.4, 0.6);
        Assert.True(filtered < open / 50, $"5 kHz at {filtered:F4} with the low-pass, {open:F4} without\n{deck.AppOutput()}");
    }

    [RealHostFact]
    public void A_recording_with_music_is_a_wav_file_that_soxi_reads()
    {
        using var deck = new RealHostDeck();
        var mp3 = deck.MakeMp3("song", 480, 60);
        deck.ChooseInDialog(mp3);
        deck.WaitForTone(480, 0.2, "the music");

        deck.Click(RealHostDeck.Record);
        Thread.Sleep(400);
        deck.Click(RealHostDeck.DialogRight);
        Thread.Sleep(400);
        deck.Click(RealHostDeck.DialogRight);
        Thread.Sleep(2500);
        deck.Click(RealHostDeck.Record);

        var file = Path.Combine(deck.RecordsDir, "recode 0.wav");
        deck.Desk.WaitFor(() => deck.AppOutput().Contains("finish"), "the saved recording", 20);
        Assert.True(File.Exists(file), deck.AppOutput());

        var info = deck.Tool("soxi", $"\"{file}\"");
        Assert.True(info.ExitCode == 0, info.Output);
        Assert.Contains("Channels       : 2", info.Output);
        Assert.Contains("Sample Rate    : 48000", info.Output);
        Assert.Contains("Precision      : 16-bit", info.Output);
        var seconds = double.Parse(deck.Tool("soxi", $"-D \"{file}\"").Output.Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.InRange(seconds, 1.5, 6);

        // The music is in it: the file holds the tone at about its level.
        var stat = deck.Tool("sox", $"\"{file}\" -n stat");
        Assert.True(stat.ExitCode == 0, stat.Output);
        var rms = stat.Output.Split('\n').First(l => l.StartsWith("RMS     amplitude", StringComparison.Ordinal));
        Assert.InRange(double.Parse(rms.Split(':')[1].Trim(), System.Globalization.CultureInfo.InvariantCulture), 0.2, 0.5);
    }
}
