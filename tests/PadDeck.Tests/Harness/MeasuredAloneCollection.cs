namespace PadDeck.Tests.Harness;

/// <summary>
/// Desk tests that measure the sound as heard (a tone's phase at the sink, the time sound takes
/// to come back) run after every other test, one at a time: beside a dozen other desks and the
/// builds of a loaded machine, the test sound server itself gaps, and the figure would say more
/// about the neighbours than about the app. They bring their own load (busy loops) to measure under.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAloneCollection
{
    public const string Name = "measured alone";
}
