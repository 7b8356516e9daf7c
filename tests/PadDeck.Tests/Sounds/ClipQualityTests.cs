namespace PadDeck.Tests.Sounds;

/// <summary>Every clip of the set is safe to play: no overload, no offset, no click, not silent, not too long.</summary>
[Collection(SoundSetCollection.Name)]
public sealed class ClipQualityTests(SoundSetFixture fixture)
{
    private static readonly float MinusOneDb = MathF.Pow(10f, -1f / 20f);

    public static TheoryData<string> Checks => ["peak", "dc", "ends", "ramp", "audible", "length"];

    [Theory]
    [MemberData(nameof(Checks))]
    public void Every_clip_passes(string check)
    {
        var failures = new List<string>();
        foreach (var (group, clip) in fixture.AllClips())
        {
            var x = clip.Samples;
            float peak = Measure.Peak(x);
            string? fault = check switch
            {
                "peak" when peak > MinusOneDb => $"peak {Measure.Db(peak):F2} dBFS",
                "dc" when Math.Abs(Measure.Mean(x)) > 1e-5 => $"mean {Measure.Mean(x):E2}",
                "ends" when Math.Abs(x[0]) >= 1e-3f || Math.Abs(x[^1]) >= 1e-3f => $"ends {x[0]:E2} / {x[^1]:E2}",
                // The first samples rise from zero instead of jumping to the attack.
                "ramp" when Enumerable.Range(0, 4).Any(i => Math.Abs(x[i]) > 0.05f * peak) => "starts with a step",
                "audible" when Measure.LoudnessDb(x) < -30 => $"loudness {Measure.LoudnessDb(x):F1} dBFS",
                "length" when clip.Length > 6.05f || clip.Length < 0.01f => $"{clip.Length:F2} s",
                _ => null,
            };
            if (fault is not null) failures.Add($"{group} / {clip.Name}: {fault}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    [Fact]
    public void Only_cymbals_bells_and_slow_rings_run_past_three_seconds()
    {
        // Drums stop at about three seconds unless their ring is still clearly heard; metal rings for up to six.
        string[] long_ok = ["Impact", "Reverse", "Ambient", "Crash", "Ride", "China", "Splash", "Triangle", "Gong", "Bell", "Chime", "Tabla", "Tun", "Tin", "808", "Boom", "Sub", "Dhol", "Bera", "Floor", "Deep", "Pluck", "Bass"];
        var clips = fixture.AllClips().Select(c => c.Clip).ToList();
        var tooLong = clips.Where(c => c.Length > 3.05f && !long_ok.Any(w => c.Name.Contains(w))).Select(c => $"{c.Name} {c.Length:F1} s").ToList();
        Assert.True(tooLong.Count == 0, string.Join(", ", tooLong));
        Assert.True(clips.Count(c => c.Length < 1.5f) > clips.Count / 2, "most pads are short sounds");
    }
}
