using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.Output;

/// <summary>A theory that drives the real app on a virtual desk; skipped, with the reason, when the desk's tools or the named extra tools are missing.</summary>
public sealed class DeskTheoryAttribute : TheoryAttribute, IDeskTest
{
    public DeskTheoryAttribute(params string[] tools)
    {
        if (SystemTools.Missing(VirtualDesk.Tools.Concat(tools)) is { } why) Skip = why;
    }
}
