using PadDeck.Sounds.Voices;

namespace PadDeck.Sounds.Kits;

/// <summary>The twenty kits in kit-number order, eight clips each in pad order.</summary>
internal static class KitRecipes
{
    public static RecipeGroup[] All() =>
    [
        HandDrumKits.Dholak("dolki", new Voicing()),
        LatinKits.Conga("congo", new Voicing()),
        HandDrumKits.Dholak("dolki - 2", new Voicing(Tune: 1.12f, Decay: 0.8f, Bright: 1.15f)),
        FolkKits.FrameDrum("molam", new Voicing()),
        HandDrumKits.Tabla("Thabla", new Voicing()),
        DrumKits.Disco("Disco"),
        HandDrumKits.DholakDeep("dolki - 3", new Voicing(Tune: 0.88f, Decay: 1.3f, Bright: 0.85f)),
        HandDrumKits.DholakDeep("dolki - 4", new Voicing(Tune: 1.05f, Decay: 0.65f, Bright: 1.3f)),
        LatinKits.Conga("congo - 2", new Voicing(Tune: 1.14f, Decay: 0.75f, Bright: 1.2f)),
        HandDrumKits.Tabla("Thabla - 2", new Voicing(Tune: 1.12f, Decay: 0.85f, Bright: 1.1f)),
        HandDrumKits.TablaOpen("Thabla - 3", new Voicing(Tune: 0.9f, Decay: 1.25f, Bright: 0.9f)),
        FolkKits.Bera("Bera", new Voicing()),
        FolkKits.Dhol("Panjab", new Voicing()),
        FolkKits.Dhol("Panjab - 2", new Voicing(Tune: 1.1f, Decay: 0.75f, Bright: 1.2f)),
        DrumKits.Reggae("Rege"),
        FolkKits.Bera("Bera - 2", new Voicing(Tune: 0.9f, Decay: 1.3f, Bright: 0.9f)),
        LatinKits.Bongo("Bongo", new Voicing()),
        LatinKits.Bongo("Bongo - 2", new Voicing(Tune: 1.12f, Decay: 0.8f, Bright: 1.2f)),
        LatinKits.Bongo("Bongo - 3", new Voicing(Tune: 0.85f, Decay: 1.35f, Bright: 0.85f)),
        DrumKits.Electronic("C - 1"),
    ];
}
