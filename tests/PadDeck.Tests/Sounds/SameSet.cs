using PadDeck.Platform.Audio;
using PadDeck.Sounds;

namespace PadDeck.Tests.Sounds;

/// <summary>Asserts that two sound sets play alike to the sample: names, order, gains, alternates and which clips share a store.</summary>
internal static class SameSet
{
    public static void Assert(SoundSet expected, SoundSet actual)
    {
        Xunit.Assert.Equal(expected.LibraryTitles, actual.LibraryTitles);
        Xunit.Assert.Equal(expected.Kits.Select(k => k.Length), actual.Kits.Select(k => k.Length));
        Xunit.Assert.Equal(expected.Libraries.Select(l => l.Length), actual.Libraries.Select(l => l.Length));
        var a = Clips(expected);
        var b = Clips(actual);
        for (int i = 0; i < a.Length; i++)
        {
            Xunit.Assert.Equal(a[i].Name, b[i].Name);
            Xunit.Assert.Equal(a[i].Pcm16Scale, b[i].Pcm16Scale);
            Xunit.Assert.Equal(a[i].Turns, b[i].Turns);
            Xunit.Assert.True(a[i].Pcm16.AsSpan().SequenceEqual(b[i].Pcm16), $"{a[i].Name} (clip {i}) differs");
            for (int t = 1; t < a[i].Turns; t++)
                Xunit.Assert.True(a[i].Turn(t).Pcm16Start.AsSpan().SequenceEqual(b[i].Turn(t).Pcm16Start), $"alternate {t} of {a[i].Name} (clip {i}) differs");
        }
        // Shared stores stay shared: the same clips pairs share in both, so memory is the same too.
        Xunit.Assert.Equal(Sharing(a), Sharing(b));
        Xunit.Assert.Equal(expected.SampleBytes, actual.SampleBytes);
    }

    private static AudioClip[] Clips(SoundSet set) => set.Kits.Concat(set.Libraries).SelectMany(g => g).ToArray();

    /// <summary>For each clip, the first clip that plays the same store.</summary>
    private static int[] Sharing(AudioClip[] clips) =>
        clips.Select(c => Array.FindIndex(clips, o => ReferenceEquals(o.Pcm16, c.Pcm16))).ToArray();
}
