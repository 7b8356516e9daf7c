using PadDeck.Platform.Engine;
using PadDeck.Platform.UI;

namespace PadDeck.KitSetup;

/// <summary>
/// The play scene's keeper of the pad settings: loads them at its creation, and saves them a
/// moment after the last change (a slider drag is many changes, one file), on a worker so the
/// frame never waits for the disk. At the scene's end and at the app's exit what is still
/// unsaved is written before it goes. Tells the player once when the file was damaged or could
/// not be saved, in <see cref="notice"/>.
/// </summary>
public sealed class PadSettingsKeeper : Component
{
    /// <summary>Quiet time after the last change before the file is written.</summary>
    public const double SaveAfter = 0.3;

    private static readonly List<PadSettingsKeeper> Open = [];

    private readonly PadSetup _setup;
    private readonly PadSettingsStore _store;
    private readonly Logs _log;
    private bool _dirty;
    private double _changedAt;
    private Task _writing = Task.CompletedTask;
    private volatile string? _writeFailure;

    public PadSettingsKeeper(PadSetup setup, PadSettingsStore store, Logs log)
    {
        _setup = setup;
        _store = store;
        _log = log;
        _store.Load(setup);
        setup.Changed += _ =>
        {
            _dirty = true;
            _changedAt = RealTime;
        };
        lock (Open) Open.Add(this);
    }

    public PadSetup Setup => _setup;

    /// <summary>The notice that tells the player about the file, and its message line.</summary>
    public Panel? notice;
    public Label? noticeText;

    protected internal override void Start() => TellProblem();

    protected internal override void Update()
    {
        if (_writeFailure is { } failed)
        {
            _writeFailure = null;
            _store.SaveFailed(failed);
        }
        TellProblem();
        if (_dirty && RealTime - _changedAt >= SaveAfter) SaveInBackground();
    }

    private void TellProblem()
    {
        if (_store.UntoldProblem is not { } problem || notice == null) return;
        if (noticeText != null) noticeText.Text = problem;
        notice.SetActive(true);
        notice.BringToFront(); // over the pad editor, where a failed save is usually noticed
        _store.ProblemTold();
    }

    private void SaveInBackground()
    {
        _dirty = false;
        var bytes = PadSettingsStore.Encode(_setup.Changes);
        // Chained, so writes land in the order they were made.
        _writing = _writing.ContinueWith(_ =>
        {
            if (_store.Write(bytes) is { } failure) _writeFailure = failure;
        }, TaskScheduler.Default);
    }

    /// <summary>Writes what is unsaved now and waits for the writes in flight; for the scene's end and the app's exit.</summary>
    public void Flush()
    {
        if (_dirty) SaveInBackground();
        if (!_writing.Wait(TimeSpan.FromSeconds(10))) _log.Error($"pad settings: the last save to {_store.FilePath} did not finish in time");
    }

    /// <summary>The scene is gone: flushed, and no longer flushed at exit.</summary>
    public void Close()
    {
        Flush();
        lock (Open) Open.Remove(this);
    }

    /// <summary>At the app's exit: every open keeper writes what it still holds.</summary>
    public static void FlushAll()
    {
        PadSettingsKeeper[] open;
        lock (Open) open = [.. Open];
        foreach (var k in open) k.Flush();
    }
}
