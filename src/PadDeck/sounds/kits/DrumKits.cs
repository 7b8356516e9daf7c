using PadDeck.Sounds.Voices;

namespace PadDeck.Sounds.Kits;

/// <summary>Drum-set kits: disco, reggae and electronic.</summary>
internal static class DrumKits
{
    /// <summary>Four on the floor: a tight kick, bright snare and clap, hats, syn-drum, cowbell.</summary>
    public static RecipeGroup Disco(string title) => new(title,
    [
        new("Disco Kick", Drums.Kick(55f, punch: 2.6f, decay: 0.22f, click: 0.5f)),
        new("Disco Snare", Drums.Snare(210f, wires: 1f, wireDecay: 0.15f)),
        new("Disco Clap", Drums.Clap()),
        new("Disco Hat Closed", Metals.HatClosed(), -4f),
        new("Disco Hat Open", Metals.HatOpen(), -4f),
        new("Syn Tom", Drums.SynTom()),
        new("Disco Cowbell", Metals.Cowbell(), -3f),
        new("Disco Crash", Metals.Crash(), -3f),
    ]);

    /// <summary>One-drop reggae: a round kick, cross-stick, a high-tuned snare, toms and the skank.</summary>
    public static RecipeGroup Reggae(string title) => new(title,
    [
        new("Rege Kick", Drums.Kick(58f, punch: 2f, decay: 0.3f, click: 0.25f, drive: 1.4f)),
        new("Rege Cross Stick", Drums.Rim(), -1f),
        new("Rege Snare", Drums.Snare(290f, wires: 0.6f, wireDecay: 0.1f, toneDecay: 0.12f)),
        new("Rege Hat Closed", Metals.HatClosed(0.04f), -4f),
        new("Rege Hat Open", Metals.HatOpen(0.25f), -4f),
        new("Rege Tom High", LatinDrums.Timbale(300f)),
        new("Rege Tom Low", Drums.Tom(120f, 0.3f)),
        new("Rege Skank", Melodic.Skank(62), -2f),
    ]);

    /// <summary>A drum-machine kit: boom, snare, clap, hats, tom and a zap.</summary>
    public static RecipeGroup Electronic(string title) => new(title,
    [
        new("Electro Kick", Drums.Kick(50f, punch: 3.5f, decay: 0.28f, click: 0.35f, drive: 2.2f)),
        new("Electro Boom", Drums.Boom(44f, 0.55f)),
        new("Electro Snare", Drums.Snare(230f, wires: 1f, wireDecay: 0.1f, wireHz: 2500f)),
        new("Electro Clap", Drums.Clap(1_000f, 4, 0.18f)),
        new("Electro Hat Closed", Metals.HatClosed(0.03f, 1.3f), -4f),
        new("Electro Hat Open", Metals.HatOpen(0.22f, 1.3f), -4f),
        new("Electro Tom", Drums.SynTom(130f, 0.25f)),
        new("Electro Zap", Effects.Zap(), -2f),
    ]);
}
