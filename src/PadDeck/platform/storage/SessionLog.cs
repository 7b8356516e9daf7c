using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using PadDeck.Platform.Engine;

namespace PadDeck.Platform.Storage;

/// <summary>
/// The run's log file in the data folder (every debug and error line, with the time), and what
/// the run before left behind. A marker file lives as long as a run does: found at start, it
/// says the last run did not end by itself (a crash, a kill, a power cut), and the last run's log
/// is kept as <see cref="PreviousFileName"/>. An exception that nothing caught, on any thread, is
/// written with its stack before the process ends, and recordings still open are finished first;
/// so are they when the system asks the app to stop (SIGTERM, SIGINT, SIGHUP).
/// </summary>
public sealed class SessionLog : IDisposable
{
    public const string FileName = "paddeck.log";
    public const string PreviousFileName = "paddeck-previous.log";
    private const string MarkerName = "paddeck.running";
    private static readonly TimeSpan FinishAtExit = TimeSpan.FromSeconds(10);

    private readonly object _gate = new();
    private readonly StreamWriter? _writer;
    private readonly string? _marker;
    private readonly List<PosixSignalRegistration> _signals = new();
    private bool _disposed;

    private SessionLog(StreamWriter? writer, string? logPath, string? marker, string? previousLog, bool endedUnexpectedly)
    {
        _writer = writer;
        LogPath = logPath;
        _marker = marker;
        PreviousLogPath = previousLog;
        LastRunEndedUnexpectedly = endedUnexpectedly;
    }

    /// <summary>This run's log file; null when the data folder takes no file.</summary>
    public string? LogPath { get; }

    /// <summary>The last run's log, when there is one.</summary>
    public string? PreviousLogPath { get; }

    /// <summary>True when the last run ended without leaving through its own exit (crash, kill, power cut).</summary>
    public bool LastRunEndedUnexpectedly { get; }

    /// <summary>Opens the log in <paramref name="dataFolder"/>, echoes every line of <paramref name="log"/> into it and watches for crashes.</summary>
    public static SessionLog Open(string dataFolder, Logs log)
    {
        SessionLog session;
        try
        {
            Directory.CreateDirectory(dataFolder);
            string marker = Path.Combine(dataFolder, MarkerName);
            string logPath = Path.Combine(dataFolder, FileName);
            string previous = Path.Combine(dataFolder, PreviousFileName);
            if (OwnerAlive(marker) is { } other)
            {
                // Another PadDeck is running: its marker and log are its own.
                logPath = Path.Combine(dataFolder, FormattableString.Invariant($"paddeck-{Environment.ProcessId}.log"));
                session = new SessionLog(OpenWriter(logPath), logPath, null, null, false);
                session.Write(false, FormattableString.Invariant($"another PadDeck (process {other}) is running"));
            }
            else
            {
                bool unexpected = File.Exists(marker);
                if (File.Exists(logPath)) File.Move(logPath, previous, overwrite: true);
                File.WriteAllText(marker, Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
                session = new SessionLog(OpenWriter(logPath), logPath, marker, File.Exists(previous) ? previous : null, unexpected);
            }
        }
        catch (Exception e) when (RecordingFolder.IsFileSystemFailure(e))
        {
            log.Error($"the log file cannot be written in {dataFolder}: {e.Message}");
            session = new SessionLog(null, null, null, null, false);
        }
        var echo = log.Sink;
        log.Sink = (isError, line) =>
        {
            echo?.Invoke(isError, line);
            session.Write(isError, line);
        };
        session.WatchForTheEnd(log);
        return session;
    }

    /// <summary>Any thread: appends one line with the time.</summary>
    public void Write(bool isError, string line)
    {
        lock (_gate)
        {
            if (_writer == null || _disposed) return;
            try
            {
                _writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {(isError ? "error" : "debug")} {line}");
            }
            catch (IOException)
            {
                // A full disk must not take the app down with its log.
            }
        }
    }

    /// <summary>The run leaves through its own exit: the marker goes, the log is closed.</summary>
    public void Dispose()
    {
        foreach (var s in _signals) s.Dispose();
        lock (_gate)
        {
            if (_disposed) return;
            _disposed = true;
            _writer?.Dispose();
        }
        if (_marker == null) return;
        try { File.Delete(_marker); }
        catch (Exception e) when (RecordingFolder.IsFileSystemFailure(e)) { }
    }

    private void WatchForTheEnd(Logs log)
    {
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            var t = Thread.CurrentThread;
            string thread = t.Name ?? t.ManagedThreadId.ToString(CultureInfo.InvariantCulture);
            Write(true, $"PadDeck closed unexpectedly: an unhandled exception on thread \"{thread}\": {e.ExceptionObject}");
            FinishRecordings(log);
            // The marker stays: the next start tells the player and points at this log.
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            log.Error($"a background task failed unobserved: {e.Exception}");
            e.SetObserved();
        };
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try
            {
                _signals.Add(PosixSignalRegistration.Create(signal, ctx =>
                {
                    log.Debug($"asked to stop ({ctx.Signal})");
                    FinishRecordings(log);
                    Dispose();
                }));
            }
            catch (PlatformNotSupportedException) { }
        }
    }

    private static void FinishRecordings(Logs log)
    {
        foreach (var take in RecordingTake.FinishAll(FinishAtExit))
            log.Debug(take.SavedPath != null
                ? $"recording finished at exit: {take.SavedPath}"
                : $"recording finished at exit, kept as {take.PartialPath}");
    }

    private static StreamWriter OpenWriter(string path) =>
        new(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };

    // The process id in the marker, when that process is a PadDeck that still runs.
    private static int? OwnerAlive(string marker)
    {
        try
        {
            if (!File.Exists(marker)) return null;
            if (!int.TryParse(File.ReadAllText(marker).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int pid)) return null;
            if (pid == Environment.ProcessId) return null;
            using var p = Process.GetProcessById(pid);
            return p.HasExited || !p.ProcessName.Contains("PadDeck", StringComparison.OrdinalIgnoreCase) ? null : pid;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException || RecordingFolder.IsFileSystemFailure(e))
        {
            return null;
        }
    }
}
