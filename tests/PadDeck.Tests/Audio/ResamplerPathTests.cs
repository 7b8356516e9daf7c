using PadDeck.Platform.Audio;

namespace PadDeck.Tests.Audio;

/// <summary>
/// The resampler's wide paths (whichever this processor runs) against its plain tap-by-tap one,
/// over every kind of clip and the reads that cross its stores' edges: the sums, the frames made
/// and where the voice stands afterwards must agree.
/// </summary>
public class ResamplerPathTests
{
    private const int Frames = 3000, HeadFrames = 700;

    private static float Noise(int i, int salt) => (float)(Math.Sin(i * 0.731 + salt) * 0.5 + Math.Sin(i * 0.0917 * (salt + 1)) * 0.4);

    private static AudioClip Clip(string kind) => kind switch
    {
        "pcm16" => new AudioClip("pcm16", Pcm(0), 0.8f),
        // An alternate reads its own first frames, then the shared store: chunks inside each and across.
        "pcm16 alternate" => new AudioClip("alternate", Pcm(0), 0.8f, [Pcm(5)[..HeadFrames]]).Turn(1),
        "float mono" => new AudioClip("mono", Enumerable.Range(0, Frames).Select(i => Noise(i, 1)).ToArray(), channels: 1),
        "float stereo" => new AudioClip("stereo", Enumerable.Range(0, 2 * Frames).Select(i => Noise(i / 2, i % 2 + 2)).ToArray(), channels: 2),
        _ => throw new ArgumentException(kind),
    };

    private static short[] Pcm(int salt) => Enumerable.Range(0, Frames).Select(i => (short)(Noise(i, salt) * 32000)).ToArray();

    public static TheoryData<string, double, double, int> Cases()
    {
        var cases = new TheoryData<string, double, double, int>();
        foreach (var kind in new[] { "pcm16", "pcm16 alternate", "float mono", "float stereo" })
        {
            cases.Add(kind, 2.0, 2.0, 0);          // up an octave from the start: the kernel straddles frame 0
            cases.Add(kind, 0.5, 0.5, 0);          // down an octave
            cases.Add(kind, 1.26, 0.79, 0);        // a rate ramp through the chunks, rising then steady
            cases.Add(kind, 0.6, 2.3, 650);        // across the alternate's start, ramping up through the bands
            cases.Add(kind, 1.0 + 1e-9, 1.0, 2950); // the clip's end, inside a chunk
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_wide_path_makes_what_the_plain_path_makes(string kind, double rate, double target, int start)
    {
        SincResampler.Prepare();
        var clip = Clip(kind);
        var plain = Render(clip, rate, target, start, SincResampler.Kernel.Scalar);
        Assert.Equal(Stepped(clip.Frames, rate, target, start), (plain.Made, plain.End));
        foreach (var kernel in new[] { SincResampler.Kernel.Vector256, SincResampler.Kernel.Vector512 })
        {
            if (kernel > SincResampler.Best) continue; // this processor has no such path
            var wide = Render(clip, rate, target, start, kernel);
            Assert.Equal(plain.Made, wide.Made);
            Assert.Equal(plain.End, wide.End);
            for (int i = 0; i < plain.Made; i++)
            {
                Assert.True(Math.Abs(plain.Left[i] - wide.Left[i]) < 2e-6f, $"{kernel}, left {i}: {wide.Left[i]} against {plain.Left[i]}");
                Assert.True(Math.Abs(plain.Right[i] - wide.Right[i]) < 2e-6f, $"{kernel}, right {i}: {wide.Right[i]} against {plain.Right[i]}");
            }
        }
    }

    // A straight line through the kernel comes out as the line at the read position, so each
    // frame's output says where the voice read it, ramps included, to a small fraction of a frame.
    [Theory]
    [InlineData(0.5, 2.5, 300)]
    [InlineData(2.5, 0.3, 200)]
    [InlineData(1.7, 1.7, 0)]
    public void Each_frame_reads_where_its_rate_has_brought_it(double rate, double target, int rampFrames)
    {
        SincResampler.Prepare();
        const int frames = 4000, centre = frames / 2;
        var line = new AudioClip("line", Enumerable.Range(0, frames).Select(i => (float)(i - centre) / centre).ToArray(), channels: 1);
        var ramp = new SincResampler.RateRamp { Step = SincResampler.RateRamp.ToFixed(rate) };
        ramp.RampTo(target, rampFrames);
        var naive = ramp;
        int position = 100;
        uint frac = 0;
        long at = (long)position << 32;
        var made = new float[37];
        double worst = 0;
        for (int block = 0; block < 40; block++)
        {
            Array.Clear(made);
            SincResampler.Render(line, ref position, ref frac, ref ramp, made, new float[made.Length]);
            foreach (float v in made)
            {
                worst = Math.Max(worst, Math.Abs(v * centre + centre - at / (double)SincResampler.Unity));
                at += naive.Step;
                if (naive.Left > 0 && --naive.Left == 0) naive.Step = naive.Target;
                else if (naive.Left > 0) naive.Step += naive.Delta;
            }
        }
        Assert.True(worst < 3e-3, $"a frame was read {worst:F5} frames away from its position");
    }

    /// <summary>Frame by frame, the plain way: how many frames the voice makes and where it stands after them.</summary>
    private static (int Made, long End) Stepped(int frames, double rate, double target, int start)
    {
        var ramp = new SincResampler.RateRamp { Step = SincResampler.RateRamp.ToFixed(rate) };
        ramp.RampTo(target, 300);
        long at = (long)start << 32, step = ramp.Step;
        int left = ramp.Left, made = 0;
        for (; (int)(at >> 32) - (SincResampler.Taps / 2 - 1) < frames; made++)
        {
            at += step;
            if (left > 0 && --left == 0) step = ramp.Target;
            else if (left > 0) step += ramp.Delta;
        }
        return (made, at);
    }

    // Gains that step every frame, as a voice's do while its level or pan ramps.
    private static readonly SincResampler.VoiceGains Gains = new(0.7f, 0.4f, 1e-4f, -2e-4f);

    /// <summary>Blocks of 37 frames (so chunks of eight end mid-block) until the voice ends, its rate ramping over 300 frames.</summary>
    private static (float[] Left, float[] Right, int Made, long End) Render(AudioClip clip, double rate, double target, int start, SincResampler.Kernel kernel)
    {
        var left = new float[20000];
        var right = new float[20000];
        int position = start, made = 0;
        uint frac = 0;
        var ramp = new SincResampler.RateRamp { Step = SincResampler.RateRamp.ToFixed(rate) };
        ramp.RampTo(target, 300);
        while (made < left.Length - 37)
        {
            int n = SincResampler.Render(clip, ref position, ref frac, ref ramp, left.AsSpan(made, 37), right.AsSpan(made, 37), Gains, kernel);
            made += n;
            if (n < 37) break;
        }
        Assert.True(made < left.Length - 37, "the voice never reached its clip's end");
        return (left, right, made, ((long)position << 32) | frac);
    }
}
