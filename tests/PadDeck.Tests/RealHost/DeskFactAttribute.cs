namespace PadDeck.Tests.RealHost;

/// <summary>
/// A test that drives the real app on a virtual desk; skipped, with the reason, when the desk's
/// tools or the named extra tools are not installed. Anything else that goes wrong is a failure.
/// </summary>
public sealed class DeskFactAttribute : FactAttribute
{
    public DeskFactAttribute(params string[] tools)
    {
        var missing = VirtualDesk.Missing()
            ?? tools.Where(t => !VirtualDesk.OnPath(t)).Select(t => $"{t} is not installed (run scripts/deps.sh test)").FirstOrDefault();
        if (missing != null) Skip = missing;
    }
}
