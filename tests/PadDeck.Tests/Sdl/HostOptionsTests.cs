/*
 * Feeds made-up environment variables to the option parser and checks the resulting options
 * together with the warnings it collects. The variables come from a dictionary lookup, so the real
 * process environment is neither read nor changed.
 */
using PadDeck.Platform.Sdl;

namespace PadDeck.Tests.Sdl;

public class HostOptionsTests
{
    /// <summary>
    /// A variable not listed looks up as null, which stands for an unset one. Listing the same key
    /// twice would throw in ToDictionary.
    /// </summary>
    private static (HostOptions Options, List<string> Warnings) Parse(params (string Key, string Value)[] vars)
    {
        var env = vars.ToDictionary(v => v.Key, v => v.Value);
        var warnings = new List<string>();
        return (HostOptions.Parse(k => env.GetValueOrDefault(k), warnings), warnings);
    }

    [Fact]
    public void Without_variables_the_app_opens_the_menu_with_its_own_folders()
    {
        var (o, warnings) = Parse();

        Assert.Null(o.DataDir);
        Assert.Null(o.MusicDir);
        Assert.Null(o.AudioFrames);
        Assert.Null(o.ScreenshotPath);
        Assert.Null(o.ExitAfterFrames);
        Assert.Equal(0, o.StartScene);
        Assert.True(o.SoundCache);
        Assert.Empty(warnings);
    }

    [Fact]
    public void Every_override_is_read()
    {
        // A space and an accented letter in the paths check that they come through unaltered.
        var (o, warnings) = Parse(
            ("PADDECK_DATA_DIR", "/tmp/data dir"), ("PADDECK_MUSIC_DIR", "/tmp/música"),
            ("PADDECK_AUDIO_FRAMES", "256"), ("PADDECK_SCREENSHOT", "/tmp/s.png"),
            ("PADDECK_SCREENSHOT_FRAME", "12"), ("PADDECK_EXIT_AFTER_FRAMES", "40"),
            ("PADDECK_START_SCENE", "2"), ("PADDECK_SOUND_CACHE", "off"));

        Assert.Equal("/tmp/data dir", o.DataDir);
        Assert.Equal("/tmp/música", o.MusicDir);
        Assert.Equal(256, o.AudioFrames);
        Assert.Equal("/tmp/s.png", o.ScreenshotPath);
        Assert.Equal(12, o.ScreenshotFrame);
        Assert.Equal(40, o.ExitAfterFrames);
        Assert.Equal(2, o.StartScene);
        Assert.False(o.SoundCache);
        Assert.Empty(warnings);
    }

    [Theory]
    [InlineData("PADDECK_AUDIO_FRAMES", "lots")]
    [InlineData("PADDECK_AUDIO_FRAMES", "0")]
    [InlineData("PADDECK_AUDIO_FRAMES", "-128")]
    [InlineData("PADDECK_EXIT_AFTER_FRAMES", "1e9")]
    [InlineData("PADDECK_SCREENSHOT_FRAME", "first")]
    [InlineData("PADDECK_START_SCENE", "menu")]
    [InlineData("PADDECK_START_SCENE", "-1")]
    public void A_value_that_does_not_parse_is_ignored_with_a_warning(string key, string value)
    {
        // One bad variable is set per case, yet all the defaults are checked, so a bad value must
        // neither stick nor disturb another option. "1e9" is rejected although it is a number in
        // exponent form, and 0 is too small for audio frames.
        var (o, warnings) = Parse((key, value));

        Assert.Single(warnings);
        // The warning has to name the variable, so the user can tell which one was ignored.
        Assert.Contains(key, warnings[0]);
        Assert.Null(o.AudioFrames);
        Assert.Null(o.ExitAfterFrames);
        Assert.Equal(HostOptions.DefaultScreenshotFrame, o.ScreenshotFrame);
        Assert.Equal(0, o.StartScene);
    }
}
