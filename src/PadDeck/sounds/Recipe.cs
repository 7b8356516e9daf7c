using PadDeck.Sounds.Synth;

namespace PadDeck.Sounds;

/// <summary>
/// One clip of the set: its shown name, the voice that renders it and its level relative to
/// the others of its kit or library (hats sit under kicks), in dB.
/// </summary>
internal sealed record Recipe(string Name, IVoice Voice, float LevelDb = 0f);

/// <summary>A named group of recipes: a kit (eight, in pad order) or a library.</summary>
internal sealed record RecipeGroup(string Title, Recipe[] Clips);
