/*
 * Pins how DataFolder.Resolve picks a path: an absolute XDG_DATA_HOME wins even without HOME,
 * while an empty or relative one gives way to .local/share under HOME, or under the account's home
 * when HOME is null or empty.
 */
using PadDeck.Platform.Storage;

namespace PadDeck.Tests.Storage;

public class DataFolderTests
{
    [Theory]
    // HOME, XDG_DATA_HOME -> the data folder (the account's home in the user database is /home/ann)
    [InlineData("/home/ann", null, "/home/ann/.local/share/PadDeck/PadDeck")]
    [InlineData(null, null, "/home/ann/.local/share/PadDeck/PadDeck")]
    [InlineData("", null, "/home/ann/.local/share/PadDeck/PadDeck")]
    [InlineData(null, "/data/xdg", "/data/xdg/PadDeck/PadDeck")]
    [InlineData("/home/ann", "/data/xdg/", "/data/xdg/PadDeck/PadDeck")]
    [InlineData("/home/ann", "relative/share", "/home/ann/.local/share/PadDeck/PadDeck")]
    [InlineData("/elsewhere", "", "/elsewhere/.local/share/PadDeck/PadDeck")]
    public void One_folder_whatever_the_environment_says(string? home, string? xdg, string expected)
    {
        var env = new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = xdg };
        // GetValueOrDefault hands Resolve null for a name not in the dictionary, as for an unset
        // variable.
        Assert.Equal(expected, DataFolder.Resolve(name => env.GetValueOrDefault(name), "/home/ann"));
    }
}
