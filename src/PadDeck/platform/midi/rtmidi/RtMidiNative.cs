/*
 * Binds RtMidi's C functions and finds the library at run time. When the runtime cannot locate it
 * under the import name, the handler hooked in the static constructor tries the names in
 * FileNames; IsPresent goes through the same search. Callers hold raw Wrapper pointers: they
 * create one, test it with Ok, use it, and release it with the free function of the same
 * direction, in or out.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using System.Runtime.Loader;

namespace PadDeck.Platform.Midi.RtMidi;

/// <summary>The part of RtMidi's C API the app uses. Debian ships it as librtmidi.so.6 (the unversioned name only with the -dev package).</summary>
internal static unsafe partial class RtMidiNative
{
    private const string Library = "rtmidi";

    public const int ApiLinuxAlsa = 2;
    public const int ApiUnixJack = 3;

    /// <summary>What every create returns: the object, and whether the last call on it went well.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Wrapper
    {
        /// <summary>
        /// Field order and sizes must mirror the C struct, because native memory is read straight
        /// through the pointer. On 64-bit, Ok sits at offset 16 and padding puts Msg at 24.
        /// </summary>
        public IntPtr Ptr;
        public IntPtr Data;
        [MarshalAs(UnmanagedType.U1)] public bool Ok;
        public IntPtr Msg;
    }

    /// <summary>
    /// Being explicit, this runs before the first use of any static member, so the handler is in
    /// place before the first import is resolved.
    /// </summary>
    static RtMidiNative()
    {
        AssemblyLoadContext.GetLoadContext(typeof(RtMidiNative).Assembly)!.ResolvingUnmanagedDll += Resolve;
    }

    private static readonly string[] FileNames = ["librtmidi.so.6", "librtmidi.so"];

    /// <summary>
    /// Zero for other names leaves them to any other handler.
    /// </summary>
    private static IntPtr Resolve(Assembly assembly, string name) => name == Library ? Load() : IntPtr.Zero;

    private static IntPtr Load()
    {
        // TryLoad returns false instead of throwing when a name is missing, so the next one gets
        // its turn.
        foreach (var candidate in FileNames)
            if (NativeLibrary.TryLoad(candidate, out var handle)) return handle;
        return IntPtr.Zero;
    }

    /// <summary>Whether the library is on this machine.</summary>
    public static bool IsPresent => Load() != IntPtr.Zero;

    /// <summary>
    /// The null test must come first. False does not mean there is nothing to free: a non-null
    /// wrapper still has to be released, as RtMidiInput.Open does.
    /// </summary>
    public static bool Ok(Wrapper* w) => w != null && w->Ptr != IntPtr.Zero && w->Ok;

    /// <summary>RtMidi's reason after a failed call; its text may be gone after a failed create, so only read it here.</summary>
    public static string Message(Wrapper* w) => w == null || w->Msg == IntPtr.Zero ? "" : Marshal.PtrToStringUTF8(w->Msg) ?? "";

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial Wrapper* rtmidi_in_create(int api, string clientName, uint queueSizeLimit);

    [LibraryImport(Library)]
    public static partial void rtmidi_in_free(Wrapper* device);

    /// <summary>
    /// The callback gets userData back on RtMidi's thread, so what it refers to must stay alive
    /// until the callback is cancelled; RtMidiInput holds a GCHandle for that.
    /// </summary>
    [LibraryImport(Library)]
    public static partial void rtmidi_in_set_callback(Wrapper* device, delegate* unmanaged[Cdecl]<double, byte*, nuint, void*, void> callback, void* userData);

    [LibraryImport(Library)]
    public static partial void rtmidi_in_cancel_callback(Wrapper* device);

    /// <summary>
    /// True means messages of that type are dropped before the callback.
    /// </summary>
    [LibraryImport(Library)]
    public static partial void rtmidi_in_ignore_types(Wrapper* device, [MarshalAs(UnmanagedType.U1)] bool sysex,
        [MarshalAs(UnmanagedType.U1)] bool time, [MarshalAs(UnmanagedType.U1)] bool sense);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial Wrapper* rtmidi_out_create(int api, string clientName);

    [LibraryImport(Library)]
    public static partial void rtmidi_out_free(Wrapper* device);

    [LibraryImport(Library)]
    public static partial int rtmidi_out_send_message(Wrapper* device, byte* message, int length);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial void rtmidi_open_port(Wrapper* device, uint portNumber, string portName);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial void rtmidi_open_virtual_port(Wrapper* device, string portName);

    [LibraryImport(Library)]
    public static partial void rtmidi_close_port(Wrapper* device);

    [LibraryImport(Library)]
    public static partial uint rtmidi_get_port_count(Wrapper* device);

    [LibraryImport(Library)]
    public static partial int rtmidi_get_port_name(Wrapper* device, uint portNumber, byte* buffer, int* length);

    /// <summary>The names of a device's ports, in RtMidi's numbering.</summary>
    public static List<string> PortNames(Wrapper* device)
    {
        var names = new List<string>();
        uint count = rtmidi_get_port_count(device);
        byte* buffer = stackalloc byte[512];
        // Each port adds one entry, even an empty name, so a list index is also the port number
        // that RtMidiInput.Open passes to rtmidi_open_port.
        for (uint i = 0; i < count; i++)
        {
            // Set anew on each pass, because the call takes the buffer's size here and may write a
            // length back.
            int length = 512;
            // Leaves an empty name, not the previous port's, if the call writes nothing.
            buffer[0] = 0;
            rtmidi_get_port_name(device, i, buffer, &length);
            // Stops the string read inside the buffer even when a name fills it.
            buffer[511] = 0;
            names.Add(Marshal.PtrToStringUTF8((IntPtr)buffer) ?? "");
        }
        return names;
    }
}
