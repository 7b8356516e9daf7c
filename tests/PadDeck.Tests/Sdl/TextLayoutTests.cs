/*
 * Tests how TextLayout.Break cuts text into lines, with a fixed-width measure so that each
 * expected break can be counted by hand. Lines turns the reported ranges back into strings for the
 * tests of content, while the width test reads the TextLine list directly.
 */
using PadDeck.Platform.Sdl.Text;

namespace PadDeck.Tests.Sdl;

public class TextLayoutTests
{
    // A monospace stand-in: every character is 10 pixels wide.
    private static readonly TextLayout.Measure Mono = s => s.Length * 10;

    /// <summary>
    /// Cuts each line out of the source text by its Start and Length, so a wrong offset shows up as
    /// wrong text.
    /// </summary>
    private static string[] Lines(string text, float width)
    {
        var lines = new List<TextLine>();
        TextLayout.Break(text, width, Mono, lines);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// At width 80, "play the" measures exactly 80 and stays whole; adding " pads" would make 130,
    /// so that word moves down.
    /// </summary>
    [Theory]
    [InlineData("play the pads", float.PositiveInfinity, new[] { "play the pads" })]
    [InlineData("play the pads", 130, new[] { "play the pads" })]           // exactly fits
    [InlineData("play the pads", 80, new[] { "play the", "pads" })]
    [InlineData("play the pads", 40, new[] { "play", "the", "pads" })]
    [InlineData("one\ntwo", float.PositiveInfinity, new[] { "one", "two" })]
    [InlineData("one\r\ntwo", float.PositiveInfinity, new[] { "one", "two" })]
    [InlineData("one\n\nthree", float.PositiveInfinity, new[] { "one", "", "three" })] // blank line kept
    [InlineData("abcdefgh", 30, new[] { "abc", "def", "gh" })]               // a word wider than the box is split
    [InlineData("a  b", 10, new[] { "a", "b" })]                             // no line starts with the gap
    [InlineData("", 100, new[] { "" })]
    public void Lines_break_at_newlines_and_between_words(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void Line_widths_are_the_measured_widths_of_their_text()
    {
        var lines = new List<TextLine>();
        // "loop layer" measures 100 against 70, so it wraps; the 40 and 50 expected leave out the
        // space at the break.
        TextLayout.Break("loop layer\nrecord", 70, Mono, lines);

        Assert.Equal(new float[] { 40, 50, 60 }, lines.Select(l => l.Width).ToArray());
    }

    [Fact]
    public void Every_character_ends_up_on_some_line_when_wrapping()
    {
        const string text = "Tap a pad to hear it; hold a bank to arm it, then pick a sound for each pad.";
        // Spaces go from both sides because a wrap drops the one it breaks at.
        var joined = string.Concat(Lines(text, 95)).Replace(" ", "");

        Assert.Equal(text.Replace(" ", ""), joined);
    }
}
