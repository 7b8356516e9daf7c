namespace PadDeck.Sounds.Synth;

/// <summary>Anything that renders one mono clip from its own random stream.</summary>
internal interface IVoice
{
    float[] Render(ref Rng rng);
}

/// <summary>Several voices sounding together, each with a gain and a start offset in seconds.</summary>
internal sealed record Layered(params (IVoice Voice, float Gain, float At)[] Parts) : IVoice
{
    public float[] Render(ref Rng rng)
    {
        var rendered = new (float[] part, float gain, float at)[Parts.Length];
        for (int i = 0; i < Parts.Length; i++)
            rendered[i] = (Parts[i].Voice.Render(ref rng), Parts[i].Gain, Parts[i].At);
        return Signal.Mix(rendered);
    }
}

/// <summary>A voice played backwards (the swell of a reversed cymbal).</summary>
internal sealed record Reversed(IVoice Voice) : IVoice
{
    public float[] Render(ref Rng rng) => Signal.Reverse(Voice.Render(ref rng));
}

/// <summary>A voice repeated with a falling level: flams, rolls, stutters.</summary>
internal sealed record Repeated(IVoice Voice, int Count, float Spacing, float Falloff = 0.8f) : IVoice
{
    public float[] Render(ref Rng rng)
    {
        var parts = new (IVoice, float, float)[Count];
        float gain = 1f;
        for (int i = 0; i < Count; i++, gain *= Falloff) parts[i] = (Voice, gain, i * Spacing);
        return new Layered(parts).Render(ref rng);
    }
}
