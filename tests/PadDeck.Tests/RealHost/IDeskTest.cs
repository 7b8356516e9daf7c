namespace PadDeck.Tests.RealHost;

/// <summary>
/// Marks a test attribute whose tests drive the real app on a virtual desk. Such a test runs
/// beside the in-process ones and must not hold the one-scene gate: it takes the gate itself to
/// build its screen map, and the gate is not reentrant.
/// </summary>
public interface IDeskTest;
