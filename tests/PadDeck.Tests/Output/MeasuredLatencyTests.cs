/*
 * Follows a latency figure from raw press times, through the settings store, to the text shown
 * beside the estimate. MeasuredLatency.Of sums up the times, Save and Load carry the figure
 * through a SettingsStore, and Describe takes it from an OutputStatus. No sound device is opened:
 * Playing fills in the status by hand.
 */
using PadDeck.Components;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Storage;

namespace PadDeck.Tests.Output;

public class MeasuredLatencyTests
{
    /// <summary>
    /// The fixed 96 and 3.4 come back in the described text as the granted frames and the estimate.
    /// </summary>
    private static OutputStatus Playing(MeasuredLatency? measured)
    {
        var status = new OutputStatus { Measured = measured };
        status.Report(OutputState.Playing, "pulseaudio", OutputStatus.DefaultDeviceName, 128, 96, 3.4);
        return status;
    }

    [Fact]
    public void The_reports_figure_is_kept_in_the_data_folders_settings_and_shown_beside_the_estimate()
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-latency-figure-").FullName;
        try
        {
            var path = Path.Combine(dir, "settings.json");
            // 21 presses: the median is the 11th, p5 the 2nd and p95 the 20th.
            double[] latencies = [.. Enumerable.Range(0, 21).Select(i => 4.0 + i * 0.01).Reverse()];
            // The times run from 4.20 down to 4.00, so Of has to sort them. The median is 4.00 +
            // 10 × 0.01 = 4.10, and the spread is p95 - p5 = 4.19 - 4.01 = 0.18. The period of 0
            // is described as the default one.
            var figure = MeasuredLatency.Of(latencies, new DateOnly(2026, 12, 24), 0, 96)!.Value;
            Assert.Equal(4.10, figure.MedianMs, 6);
            Assert.Equal(0.18, figure.SpreadMs, 6);
            var log = new Logs();
            var store = new SettingsStore(path, log);
            store.SetInt(AudioSettings.PeriodKey, 256); // the player's own settings stay
            figure.Save(store);

            // A second store on the same path has to read the file, so values held only by the
            // first store would be missed.
            var reopened = new SettingsStore(path, log);
            Assert.Equal(figure, MeasuredLatency.Load(reopened));
            Assert.Equal(256, reopened.GetInt(AudioSettings.PeriodKey));
            var shown = AudioSettingsSection.Describe(Playing(MeasuredLatency.Load(reopened)));
            Assert.Contains("about 3.4 ms estimated, measured 4.1 ms (median, spread 0.18 ms) on 2026-12-24 at the default period, 96 granted.", shown);
            Assert.Empty(log.ErrorLines);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Without_a_figure_the_section_says_it_was_never_measured()
    {
        // No times at all and times without a usable number both give null, not a figure of zero.
        Assert.Null(MeasuredLatency.Of([], new DateOnly(2026, 12, 24), 128, 96));
        Assert.Null(MeasuredLatency.Of([double.NaN], new DateOnly(2026, 12, 24), 128, 96));
        Assert.Contains("about 3.4 ms estimated, " + MeasuredLatency.NeverMeasured + ".", AudioSettingsSection.Describe(Playing(null)));
    }

    /// <summary>
    /// The median and spread are whole microseconds, so 4100 is 4.1 ms, and the day is packed as
    /// year, month, day. 20261340 would be day 40 of month 13, and int.MaxValue microseconds is
    /// more than half an hour.
    /// </summary>
    [Theory]
    [InlineData(4100, 300, 20261224, true)]
    [InlineData(0, 300, 20261224, false)]       // no hit is heard before it is played
    [InlineData(-5, 300, 20261224, false)]
    [InlineData(4100, -1, 20261224, false)]
    [InlineData(4100, 300, 20261340, false)]    // no such day
    [InlineData(4100, 300, 0, false)]
    [InlineData(int.MaxValue, 300, 20261224, false)]
    public void A_kept_figure_that_makes_no_sense_counts_as_never_measured(int medianUs, int spreadUs, int day, bool shown)
    {
        var store = new SettingsStore(null, new Logs());
        store.SetInt(MeasuredLatency.MedianKey, medianUs);
        store.SetInt(MeasuredLatency.SpreadKey, spreadUs);
        store.SetInt(MeasuredLatency.DayKey, day);
        Assert.Equal(shown, MeasuredLatency.Load(store) != null);
    }
}
