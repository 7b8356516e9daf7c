namespace PadDeck.Tests.RealHost;

/// <summary>
/// A test that drives the real app on a virtual desk; skipped, with the reason, when the desk's
/// tools or the named extra tools are not installed. Anything else that goes wrong is a failure.
/// </summary>
public sealed class DeskFactAttribute : FactAttribute, IDeskTest
{
    public DeskFactAttribute(params string[] tools)
    {
        if (SystemTools.Missing(VirtualDesk.Tools.Concat(tools)) is { } why) Skip = why;
    }
}
