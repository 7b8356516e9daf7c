/*
 * Gathers the recipe methods of the library classes into one titled, ordered array. The order is
 * fixed by three steps: 17 groups written out, 12 drum-kit sets from a loop, then 12 more written
 * out, 41 in all. Position matters as much as title, so inserting or sorting entries shifts every
 * library after that point.
 */
namespace PadDeck.Sounds.Libraries;

/// <summary>The 41 libraries in dropdown-table order, with the titles their captions show.</summary>
internal static class LibraryRecipes
{
    /// <summary>
    /// Calls each library method afresh, so a second call builds all the recipes again.
    /// </summary>
    public static RecipeGroup[] All()
    {
        // These fill indexes 0 to 16.
        var groups = new List<RecipeGroup>
        {
            new("Dholak", HandDrumLibraries.Dholak()),
            new("Congas", HandDrumLibraries.Conga()),
            new("Reggae", HandDrumLibraries.Reggae()),
            new("Punjabi Dhol", HandDrumLibraries.Punjabi()),
            new("Bera", HandDrumLibraries.Bera()),
            new("Disco", HandDrumLibraries.Disco()),
            new("Bongos", HandDrumLibraries.Bongo()),
            new("Techno", MixingLibraries.Techno()),
            new("DJ Mixing", MixingLibraries.Dj()),
            new("Kawadi", HandDrumLibraries.Kawadi()),
            new("Tabla", HandDrumLibraries.Tabla()),
            new("Techno Mixing", MixingLibraries.TechnoMixing()),
            new("Hip-Hop Mixing", MixingLibraries.HipHopMixing()),
            new("Sampling Pad 1 Percussion", PadKitLibraries.PercussionPad()),
            new("Sampling Pad 2 Electronic", PadKitLibraries.ElectronicPad()),
            new("Sampling Pad 3 Effects", PadKitLibraries.EffectsPad()),
            new("Sampling Pad 4 World", PadKitLibraries.WorldPad()),
        };
        // Title and set must get the same n, which counts from 1. The bound of 12 equals the
        // number of styles in PadKitLibraries: a larger bound would throw, and a style added there
        // stays out until the bound is raised. Set 1 lands at index 17, set 12 at 28.
        for (int n = 1; n <= 12; n++) groups.Add(new(PadKitLibraries.DrumKitTitle(n), PadKitLibraries.DrumKitSet(n)));
        // Fills indexes 29 to 40. The numbered Percussion methods are called in the order 3, 1, 2,
        // 4 to suit their titles, so do not sort them.
        groups.AddRange(
        [
            new("Cymbals", PercussionLibraries.Cymbals()),
            new("Hi-Hats", PercussionLibraries.HiHats()),
            new("Triangles & Jingles", PercussionLibraries.Percussion3()),
            new("Kicks", PercussionLibraries.Kicks()),
            new("Melodic", MelodicLibraries.Melodic()),
            new("Bells & Wood", PercussionLibraries.Percussion1()),
            new("Shakers & Scrapers", PercussionLibraries.Percussion2()),
            new("Hand Percussion", PercussionLibraries.Percussion4()),
            new("Rides", PercussionLibraries.Rides()),
            new("Effects", MelodicLibraries.SoundEffects()),
            new("Snares", PercussionLibraries.Snares()),
            new("Toms", PercussionLibraries.Toms()),
        ]);
        return [.. groups];
    }
}
