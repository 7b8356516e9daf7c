/*
 * Pins the limits and climbing steps of the audio period, counted in frames, and how the output
 * choice survives in the settings. The theories feed AudioPeriod one value each and compare its
 * answer, where null means no refusal or nothing longer to go to. The last test carries one store
 * through a save, a lookup and a bad value, so its steps depend on their order.
 */
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Storage;

namespace PadDeck.Tests.Output;

public class PeriodAndSettingsTests
{
    [Theory]
    [InlineData(15, false)]
    [InlineData(16, true)]
    [InlineData(4096, true)]
    [InlineData(4097, false)]
    [InlineData(99999, false)]
    [InlineData(0, false)]
    [InlineData(-128, false)]
    public void Periods_outside_16_to_4096_frames_are_refused_with_a_message(int frames, bool allowed)
    {
        var refusal = AudioPeriod.Refusal(frames);
        Assert.Equal(allowed, refusal == null);
        if (!allowed) Assert.Contains("must be 16 to 4096 frames", refusal);
        var status = new OutputStatus();
        // The status must hand back the same refusal as AudioPeriod, and only an accepted period
        // may ask for the device to be reopened.
        Assert.Equal(refusal, status.Choose(null, frames));
        Assert.Equal(allowed, status.ReopenRequested);
    }

    /// <summary>
    /// A period between powers takes the next power as its first step: 96 goes to 128, then 256.
    /// From 2048 two steps would reach 8192, so 4096 is the answer.
    /// </summary>
    [Theory]
    [InlineData(96, 256)]
    [InlineData(128, 512)]
    [InlineData(512, 2048)]
    [InlineData(2048, 4096)]
    [InlineData(3000, 4096)]
    [InlineData(4096, null)]
    public void Raising_climbs_two_powers_of_two_and_stops_at_the_top(int frames, int? next)
    {
        Assert.Equal(next, AudioPeriod.Raised(frames));
    }

    [Theory]
    [InlineData(32, 128)]
    [InlineData(128, 512)]
    [InlineData(512, 1024)]   // two powers up would be 2048: held at the playable top
    [InlineData(768, 1024)]
    [InlineData(1024, null)]
    [InlineData(2048, null)]  // a longer period the player chose is never raised, nor lowered
    public void Raising_by_itself_stops_at_a_period_a_drummer_can_still_play(int frames, int? next)
    {
        Assert.Equal(next, AudioPeriod.RaisedAutomatically(frames));
    }

    [Fact]
    public void The_choice_is_kept_in_the_settings_and_a_bad_stored_period_is_refused()
    {
        var log = new Logs();
        var store = new SettingsStore(null, log);
        // Nothing is stored yet, so the fallback passed last comes back.
        Assert.Equal(512, AudioSettings.Period(store, log, 512));

        AudioSettings.Save(store, "Null Output", 256);
        Assert.Equal(256, AudioSettings.Period(store, log, 512));
        Assert.Equal(AudioSettings.KeyOf("Null Output"), AudioSettings.Device(store));
        Assert.NotEqual(AudioSettings.KeyOf("Null Output"), AudioSettings.KeyOf("Null Output 2"));

        // The stored key finds its device by name once the driver lists the devices.
        var status = new OutputStatus();
        status.SetStartChoice(AudioSettings.Device(store), 256);
        status.ReportDevices([OutputStatus.DefaultDeviceName, "Speakers", "Null Output"]);
        Assert.Equal("Null Output", status.ChosenDevice);

        AudioSettings.Save(store, OutputStatus.DefaultDeviceName, 128);
        // Choosing the default device leaves no key behind, not even the one saved for the earlier
        // device.
        Assert.False(store.HasKey(AudioSettings.DeviceKey));

        // Written past Save, so the check on reading has to catch it.
        store.SetInt(AudioSettings.PeriodKey, 99999);
        Assert.Equal(512, AudioSettings.Period(store, log, 512));
        Assert.Contains(log.ErrorLines, l => l.Contains("99999") && l.Contains("refused"));
    }
}
