namespace PadDeck.Sounds.Voices;

/// <summary>
/// How a kit variant differs from its model: pitch, decay and brightness (noise and attack
/// filter frequencies), each a ratio. The default value means "as modelled".
/// </summary>
internal readonly record struct Voicing(float Tune = 1f, float Decay = 1f, float Bright = 1f)
{
    public float T => Tune == 0 ? 1f : Tune;
    public float D => Decay == 0 ? 1f : Decay;
    public float B => Bright == 0 ? 1f : Bright;
}
