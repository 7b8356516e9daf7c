using PadDeck.Sounds.Voices;

namespace PadDeck.Sounds.Kits;

/// <summary>The twenty kits in kit-number order, eight clips each in pad order.</summary>
internal static class KitRecipes
{
    public static RecipeGroup[] All() => [.. Table.Select(k => k.Build())];

    /// <summary>
    /// Each kit: its lineup of strokes, its title, how it is tuned and, for a variant of another
    /// kit, how its player strikes: a variant is another way of playing the drum, not only
    /// another tuning.
    /// </summary>
    public static readonly KitEntry[] Table =
    [
        new(HandDrumKits.Dholak, "dolki"),
        new(LatinKits.Conga, "congo"),
        // Near the edge with the fingertips: a ringing, crisp dholak.
        new(HandDrumKits.Dholak, "dolki - 2", new(Tune: 1.12f, Decay: 0.8f, Bright: 1.15f), new Touch(Edge: 0.6f, Snap: 1.5f)),
        new(FolkKits.FrameDrum, "molam"),
        new(HandDrumKits.Tabla, "Thabla"),
        new((t, _) => DrumKits.Disco(t), "Disco"),
        // A heavy palm in the middle of the head: round, pushed bass strokes.
        new(HandDrumKits.DholakDeep, "dolki - 3", new(Tune: 0.88f, Decay: 1.3f, Bright: 0.85f), new Touch(Edge: -0.4f, Snap: 0.7f, Force: 1.4f)),
        // Light strokes off-centre, the other hand resting on the head.
        new(HandDrumKits.DholakDeep, "dolki - 4", new(Tune: 1.05f, Decay: 0.65f, Bright: 1.3f), new Touch(Edge: 0.4f, Snap: 1.6f, Damp: 0.6f, Force: 0.7f)),
        // Hard, near the rim: slaps that crack.
        new(LatinKits.Conga, "congo - 2", new(Tune: 1.14f, Decay: 0.75f, Bright: 1.2f), new Touch(Edge: 0.5f, Snap: 1.4f, Force: 1.3f)),
        // Crisp and closed: more finger, the ring held short.
        new(HandDrumKits.Tabla, "Thabla - 2", new(Tune: 1.12f, Decay: 0.85f, Bright: 1.1f), new Touch(Edge: 0.4f, Snap: 1.6f, Damp: 0.4f)),
        // Open and full: struck harder towards the middle, with the flat of the fingers.
        new(HandDrumKits.TablaOpen, "Thabla - 3", new(Tune: 0.9f, Decay: 1.25f, Bright: 0.9f), new Touch(Edge: -0.4f, Snap: 0.8f, Force: 1.4f)),
        new(FolkKits.Bera, "Bera"),
        new(FolkKits.Dhol, "Panjab"),
        // A festival dhol: hit hard and off-centre with the stick.
        new(FolkKits.Dhol, "Panjab - 2", new(Tune: 1.1f, Decay: 0.75f, Bright: 1.2f), new Touch(Edge: 0.3f, Snap: 1.3f, Force: 1.5f)),
        new((t, _) => DrumKits.Reggae(t), "Rege"),
        // Damped towards the edge: a dry, talking bera.
        new(FolkKits.Bera, "Bera - 2", new(Tune: 0.9f, Decay: 1.3f, Bright: 0.9f), new Touch(Edge: 0.4f, Snap: 1.2f, Damp: 0.4f)),
        new(LatinKits.Bongo, "Bongo"),
        // Played hard just off the middle with flat fingers: pushed, driven heads.
        new(LatinKits.Bongo, "Bongo - 2", new(Tune: 1.12f, Decay: 0.8f, Bright: 1.2f), new Touch(Edge: 0.2f, Snap: 0.75f, Force: 2f)),
        // Deep, with the flat of the fingers in the middle and the heel resting.
        new(LatinKits.Bongo, "Bongo - 3", new(Tune: 0.85f, Decay: 1.35f, Bright: 0.85f), new Touch(Edge: -0.5f, Snap: 0.6f, Damp: 0.4f, Force: 1.4f)),
        new((t, _) => DrumKits.Electronic(t), "C - 1"),
    ];
}

/// <summary>One kit of the table: a lineup built with a title and a voicing, struck with an optional touch.</summary>
internal sealed record KitEntry(Func<string, Voicing, RecipeGroup> Lineup, string Title, Voicing Voicing = default, Touch? Touch = null)
{
    public RecipeGroup Build() => Touch is { } touch ? touch.On(Lineup(Title, Voicing)) : Lineup(Title, Voicing);

    /// <summary>The kit as its voicing alone makes it: what a variant would be were it only retuned.</summary>
    public RecipeGroup Retuned() => Lineup(Title, Voicing);
}
