/*
 * Shows the system's open-file dialog and carries its single answer back to a callback. PickAudio
 * packs the callback and an unmanaged filter table into a PendingPick, and gives SDL a GCHandle to
 * it as user data. Done, a static native callback, turns that pointer back into the object and
 * reads the path or error; Finish then frees the table and Complete schedules the callback. The
 * engine is looked up when the answer arrives, so Attach has to come before that: without an
 * engine the callback runs on a thread-pool thread.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using PadDeck.Platform.Engine;
using GameEngine = PadDeck.Platform.Engine.Engine;
using PadDeck.Platform.Media;
using SDL;
using static SDL.SDL3;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// The system's open-file dialog through SDL. The dialog answers on whatever thread the desktop
/// uses; the answer is handed to the main thread with Engine.Post. Cancel and
/// failure both complete with null (a failure is also logged).
/// </summary>
public sealed unsafe class SdlMediaPicker : IMediaPicker
{
    private readonly SdlWindow? _window;
    private readonly Logs _log;
    private GameEngine? _engine;

    public SdlMediaPicker(SdlWindow? window, Logs log)
    {
        _window = window;
        _log = log;
    }

    public void Attach(GameEngine engine) => _engine = engine;

    /// <summary>The dialog's filters for a type filter such as "audio/*": (name, pattern) pairs.</summary>
    public static IReadOnlyList<(string Name, string Pattern)> FiltersFor(string typeFilter)
    {
        var all = ("All files", "*");
        var t = (typeFilter ?? "").Trim().ToLowerInvariant();
        // Patterns are bare extensions joined by semicolons. " Audio/MP3 " is trimmed and
        // lower-cased to "audio/mp3" and gives "mp3"; null, empty or unlisted types give no
        // pattern, leaving just the "All files" entry.
        string? pattern = t switch
        {
            "audio/*" or "audio" => "mp3;wav;ogg;oga;wave",
            "audio/mpeg" or "audio/mp3" => "mp3",
            "audio/wav" or "audio/x-wav" or "audio/wave" => "wav;wave",
            "audio/ogg" or "audio/vorbis" => "ogg;oga",
            _ => null,
        };
        return pattern == null ? [all] : [("Audio files", pattern), all];
    }

    public void PickAudio(string title, string typeFilter, Action<string?> completion)
    {
        var pick = new PendingPick(this, completion, FiltersFor(typeFilter));
        // Native code holds a bare pointer the garbage collector cannot see, so this handle keeps
        // the pick alive after the method returns. Done frees it.
        var handle = GCHandle.Alloc(pick);
        var props = SDL_CreateProperties();
        SDL_SetPointerProperty(props, SDL_PROP_FILE_DIALOG_FILTERS_POINTER, (IntPtr)pick.Filters);
        SDL_SetNumberProperty(props, SDL_PROP_FILE_DIALOG_NFILTERS_NUMBER, pick.FilterCount);
        SDL_SetStringProperty(props, SDL_PROP_FILE_DIALOG_TITLE_STRING, string.IsNullOrEmpty(title) ? "Open" : title);
        if (_window != null) SDL_SetPointerProperty(props, SDL_PROP_FILE_DIALOG_WINDOW_POINTER, (IntPtr)_window.Handle);
        SDL_SetBooleanProperty(props, SDL_PROP_FILE_DIALOG_MANY_BOOLEAN, false);
        SDL_ShowFileDialogWithProperties(SDL_FileDialogType.SDL_FILEDIALOG_OPENFILE, &Done, GCHandle.ToIntPtr(handle), props);
        // Only the property set ends here; the filter table it pointed to belongs to the pick and
        // lasts until Finish.
        SDL_DestroyProperties(props);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Done(IntPtr userdata, byte** files, int filter)
    {
        var handle = GCHandle.FromIntPtr(userdata);
        var pick = (PendingPick)handle.Target!;
        // The target is read before the handle is freed; from here the local variable keeps the
        // pick alive.
        handle.Free();
        string? path = null, error = null;
        // A null list means failure, a list whose first entry is null means cancel, and otherwise
        // the first entry is the chosen path, copied into a managed string before the callback
        // returns.
        if (files == null) error = SDL_GetError() ?? "the file dialog failed";
        else if (files[0] != null) path = Marshal.PtrToStringUTF8((IntPtr)files[0]);
        pick.Finish(path, error);
    }

    private void Complete(Action<string?> completion, string? path, string? error)
    {
        void Run()
        {
            if (error != null) _log.Error($"file dialog: {error}");
            completion(string.IsNullOrEmpty(path) ? null : path);
        }
        if (_engine != null) _engine.Post(Run);
        else ThreadPool.QueueUserWorkItem(_ => Run());
    }

    /// <summary>One open dialog: its completion and the filter table SDL reads until it answers.</summary>
    private sealed class PendingPick
    {
        private readonly SdlMediaPicker _owner;
        private readonly Action<string?> _completion;
        private readonly List<IntPtr> _strings = new();

        public PendingPick(SdlMediaPicker owner, Action<string?> completion, IReadOnlyList<(string Name, string Pattern)> filters)
        {
            _owner = owner;
            _completion = completion;
            FilterCount = filters.Count;
            // Unmanaged memory stays at one address, so SDL can keep the pointer while the
            // collector moves managed objects.
            Filters = (SDL_DialogFileFilter*)NativeMemory.AllocZeroed((nuint)(FilterCount * sizeof(SDL_DialogFileFilter)));
            for (int i = 0; i < FilterCount; i++)
            {
                Filters[i].name = Utf8(filters[i].Name);
                Filters[i].pattern = Utf8(filters[i].Pattern);
            }
        }

        public SDL_DialogFileFilter* Filters { get; private set; }

        public int FilterCount { get; }

        /// <summary>
        /// Runs once per pick, after SDL has answered, and releases the native memory before the
        /// completion is scheduled.
        /// </summary>
        public void Finish(string? path, string? error)
        {
            foreach (var s in _strings) Marshal.FreeCoTaskMem(s);
            _strings.Clear();
            NativeMemory.Free(Filters);
            Filters = null;
            _owner.Complete(_completion, path, error);
        }

        private byte* Utf8(string s)
        {
            var p = Marshal.StringToCoTaskMemUTF8(s);
            // Remembered so that Finish can release it with FreeCoTaskMem, the counterpart of this
            // allocation.
            _strings.Add(p);
            return (byte*)p;
        }
    }
}
