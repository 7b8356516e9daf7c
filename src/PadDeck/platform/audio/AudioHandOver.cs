namespace PadDeck.Platform.Audio;

/// <summary>
/// How a component and its block hook share state across the main and the audio thread: flags,
/// counters, the sample stores the hook appends to, the recording a hook hands its blocks to.
/// The hook holds the hand-over for its whole block (<see cref="Block"/>), the main thread for a
/// few field writes (<see cref="Edit"/>), so every block sees one consistent state and an edit
/// never lands half-way through a block (a store is never cut while the hook reads it).
/// <para>Threading: one hand-over per component, taken only by that component's own code and
/// never inside another component's. Inside <see cref="Edit"/> the main thread writes fields and
/// cuts or swaps stores, nothing else (no logging, I/O, large allocation or waiting): the audio
/// thread waits for an edit that is in progress when its block starts. Both scopes may be
/// re-entered on the thread that holds them (a handler that calls another handler).</para>
/// </summary>
public sealed class AudioHandOver
{
    private readonly Lock _lock = new();

    /// <summary>Audio thread: the state as it stands at the start of the block, until the scope ends.</summary>
    public Lock.Scope Block() => _lock.EnterScope();

    /// <summary>Main thread: a change that the next block sees whole.</summary>
    public Lock.Scope Edit() => _lock.EnterScope();

    /// <summary>True on the thread inside <see cref="Block"/> or <see cref="Edit"/>.</summary>
    public bool IsHeldByCurrentThread => _lock.IsHeldByCurrentThread;
}
