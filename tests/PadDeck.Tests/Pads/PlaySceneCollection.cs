namespace PadDeck.Tests.Pads;

/// <summary>
/// Tests that load the play scene run alone: its components publish themselves in static
/// fields (the runner, the add-sounds panel), which scenes of tests running alongside would replace.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class PlaySceneCollection
{
    public const string Name = "play scene statics";
}
