namespace PadDeck.Platform.Engine;

/// <summary>
/// Anything a routine can yield to wait on. A routine that yields <c>null</c> or
/// <see cref="Wait.Frame"/> resumes next frame; a <see cref="WaitSeconds"/> resumes at the first
/// frame at which that much engine time has passed; an <see cref="IAsyncRequest"/> resumes at the
/// first frame after it is done.
/// </summary>
public interface IAsyncRequest
{
    bool IsDone { get; }
}

/// <summary>Waits a number of seconds of engine time, measured from the moment it is yielded.</summary>
public sealed class WaitSeconds
{
    public WaitSeconds(double seconds) => Seconds = seconds;

    public double Seconds { get; }
}

/// <summary>Waits until a condition holds, tested once per frame.</summary>
public sealed class WaitUntil : IAsyncRequest
{
    private readonly Func<bool> _condition;

    public WaitUntil(Func<bool> condition) => _condition = condition;

    public bool IsDone => _condition();
}

public static class Wait
{
    /// <summary>Resume in the next frame.</summary>
    public static readonly object Frame = new();

    public static WaitSeconds Seconds(double seconds) => new(seconds);
}
