namespace PadDeck.Platform.Engine;

/// <summary>
/// The debug log and the error log: plain lines, kept in memory so tests can read them back,
/// and echoed to an optional sink (the console in the app). Main thread and loader threads
/// may write; the audio thread never logs.
/// </summary>
public sealed class Logs
{
    private const int MaxKeptLines = 10_000;
    private readonly object _gate = new();
    private readonly List<string> _debug = new();
    private readonly List<string> _error = new();

    /// <summary>Receives every line as it is written: (isError, line).</summary>
    public Action<bool, string>? Sink { get; set; }

    public void Debug(string line) => Write(_debug, false, line);

    public void Error(string line) => Write(_error, true, line);

    public IReadOnlyList<string> DebugLines
    {
        get { lock (_gate) return _debug.ToArray(); }
    }

    public IReadOnlyList<string> ErrorLines
    {
        get { lock (_gate) return _error.ToArray(); }
    }

    private void Write(List<string> lines, bool isError, string line)
    {
        lock (_gate)
        {
            if (lines.Count == MaxKeptLines) lines.RemoveRange(0, MaxKeptLines / 10);
            lines.Add(line);
        }
        Sink?.Invoke(isError, line);
    }
}
