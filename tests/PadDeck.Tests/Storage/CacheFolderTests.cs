/*
 * Pins how CacheFolder.Resolve picks a path: an absolute XDG_CACHE_HOME wins, a relative one is
 * ignored in favour of HOME, and a missing HOME falls back to the account's home.
 */
using PadDeck.Platform.Storage;

namespace PadDeck.Tests.Storage;

public class CacheFolderTests
{
    [Theory]
    // HOME, XDG_CACHE_HOME -> the cache folder (the account's home in the user database is /home/ann)
    [InlineData("/home/ann", null, "/home/ann/.cache/PadDeck/PadDeck")]
    [InlineData(null, null, "/home/ann/.cache/PadDeck/PadDeck")]
    [InlineData("/home/ann", "/var/cache/ann/", "/var/cache/ann/PadDeck/PadDeck")]
    [InlineData("/elsewhere", "relative/cache", "/elsewhere/.cache/PadDeck/PadDeck")]
    public void Follows_the_desktop_rule_like_the_data_folder(string? home, string? xdg, string expected)
    {
        // The variables come from this dictionary, so the process environment stays untouched.
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_CACHE_HOME"] = xdg };
        Assert.Equal(expected, CacheFolder.Resolve(name => env.GetValueOrDefault(name), "/home/ann"));
    }
}
