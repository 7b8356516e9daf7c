/*
 * Checks how a requested media type becomes file dialog filters: audio types give their extensions
 * and then an all-files entry, while an empty or image type gives all files alone.
 */
using PadDeck.Platform.Sdl;

namespace PadDeck.Tests.Sdl;

public class MediaPickerFilterTests
{
    /// <summary>
    /// The upper-case row expects the same pattern, so matching must ignore case.
    /// </summary>
    [Theory]
    [InlineData("audio/*", "mp3;wav;ogg;oga;wave")]
    [InlineData("AUDIO/*", "mp3;wav;ogg;oga;wave")]
    [InlineData("audio/mpeg", "mp3")]
    [InlineData("audio/ogg", "ogg;oga")]
    public void Audio_types_offer_an_audio_filter_first_and_all_files_second(string type, string pattern)
    {
        var filters = SdlMediaPicker.FiltersFor(type);

        Assert.Equal(2, filters.Count);
        Assert.Equal(pattern, filters[0].Pattern);
        Assert.Equal("*", filters[1].Pattern);
    }

    [Theory]
    [InlineData("")]
    [InlineData("image/png")]
    public void An_unknown_type_still_lets_the_player_pick_any_file(string type)
    {
        var only = Assert.Single(SdlMediaPicker.FiltersFor(type));

        Assert.Equal("*", only.Pattern);
    }
}
