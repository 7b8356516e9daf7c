namespace PadDeck.Tests.RealHost;

/// <summary>
/// A test that needs command-line tools: the virtual desk's (Xvfb, xdotool, PulseAudio) unless
/// <see cref="WithoutDesk"/>, and the named extra tools. Skipped, with the reason, when one is
/// not installed; anything else that goes wrong is a failure.
/// </summary>
public sealed class DeskFactAttribute(params string[] tools) : FactAttribute
{
    private string? _skip;

    /// <summary>For a test that only runs the named tools (an encoder making its fixtures).</summary>
    public bool WithoutDesk { get; init; }

    public override string? Skip
    {
        get => _skip ?? SystemTools.Missing(WithoutDesk ? tools : VirtualDesk.Tools.Concat(tools));
        set => _skip = value;
    }
}
