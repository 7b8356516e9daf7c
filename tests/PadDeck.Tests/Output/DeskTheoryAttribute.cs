using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.Output;

/// <summary>A theory that drives the real app on a virtual desk; skipped, with the reason, when the desk's tools or the named extra tools are missing.</summary>
public sealed class DeskTheoryAttribute : TheoryAttribute
{
    public DeskTheoryAttribute(params string[] tools)
    {
        var missing = VirtualDesk.Missing()
            ?? tools.Where(t => !VirtualDesk.OnPath(t)).Select(t => $"{t} is not installed (run scripts/deps.sh test)").FirstOrDefault();
        if (missing != null) Skip = missing;
    }
}
