namespace PadDeck.Platform.Storage;

/// <summary>
/// What the start tells the player about the last run: whether it closed unexpectedly, which
/// takes were recovered from partial files (and where they are now), and where that run's log
/// is. Composed once at start; the play screen shows it and takes it (<see cref="TakeNotice"/>).
/// </summary>
public static class LastRun
{
    private static string? _notice;

    /// <summary>Repairs partial takes, logs what was found, and keeps the notice for the play screen.</summary>
    public static void Recover(Engine.UserFolders folders, SessionLog session, Engine.Logs log)
    {
        var recovered = TakeRecovery.RepairAll(folders);
        foreach (var r in recovered)
        {
            if (r.SavedPath != null) log.Error($"recording recovered: {r.PartialPath} is now {r.SavedPath} ({r.Seconds:F1} s)");
            else log.Error($"recording found but not recovered: {r.PartialPath}: {r.Failure}");
        }
        _notice = Compose(session.LastRunEndedUnexpectedly, recovered, session.PreviousLogPath);
        if (_notice != null) log.Error(_notice.Replace('\n', ' '));
    }

    /// <summary>The text for the player, or null when there is nothing to tell.</summary>
    public static string? Compose(bool endedUnexpectedly, IReadOnlyList<TakeRecovery.Recovered> recovered, string? previousLog)
    {
        if (!endedUnexpectedly && recovered.Count == 0) return null;
        var text = new System.Text.StringBuilder();
        text.Append(endedUnexpectedly ? "PadDeck closed unexpectedly last time." : "A recording was left unfinished.");
        foreach (var r in recovered)
        {
            text.Append('\n');
            text.Append(r.SavedPath != null
                ? $"Recovered {Duration(r.Seconds)} of recording as {Path.GetFileName(r.SavedPath)} in {Path.GetDirectoryName(r.SavedPath)}."
                : $"A recording is left at {r.PartialPath}: {r.Failure}");
        }
        if (endedUnexpectedly && recovered.Count == 0) text.Append(" No recording was lost.");
        if (endedUnexpectedly && previousLog != null) text.Append("\nThe log of that run: ").Append(previousLog);
        return text.ToString();
    }

    /// <summary>Main thread: the notice, once; null afterwards.</summary>
    public static string? TakeNotice() => Interlocked.Exchange(ref _notice, null);

    private static string Duration(double seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Floor(seconds));
        return t.TotalHours >= 1 ? $"{(int)t.TotalHours}:{t.Minutes:00}:{t.Seconds:00}" : $"{t.Minutes}:{t.Seconds:00}";
    }
}
