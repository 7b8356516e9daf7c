/*
 * Binds libpulse-simple's blocking calls: New opens a stream, its handle goes to the other calls,
 * and Free ends it.
 */
using System.Runtime.InteropServices;

namespace PadDeck.Bench.Latency;

/// <summary>PulseAudio's simple API, as the measuring tool's own streams (the reference player and the timed capture) use it.</summary>
internal static partial class PulseSimple
{
    public const int Playback = 1, Record = 2;
    public const int Float32 = 5;

    /// <summary>
    /// Field order and widths must match the native struct, because New passes it by pointer.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct SampleSpec { public int Format; public uint Rate; public byte Channels; }

    /// <summary>uint.MaxValue in a field: the server's choice.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct BufferAttr { public uint MaxLength, TLength, PreBuf, MinReq, FragSize; }

    /// <summary>
    /// Returns zero on failure, with the reason in error.
    /// </summary>
    [LibraryImport("libpulse-simple.so.0", EntryPoint = "pa_simple_new", StringMarshalling = StringMarshalling.Utf8)]
    public static partial IntPtr New(string server, string name, int direction, string? device, string streamName,
        ref SampleSpec spec, IntPtr channelMap, ref BufferAttr attr, out int error);

    [LibraryImport("libpulse-simple.so.0", EntryPoint = "pa_simple_write")]
    public static partial int Write(IntPtr s, IntPtr data, nuint bytes, out int error);

    /// <summary>
    /// Blocks until all the bytes arrive: 64 bytes of stereo float wait for 8 frames.
    /// </summary>
    [LibraryImport("libpulse-simple.so.0", EntryPoint = "pa_simple_read")]
    public static partial int Read(IntPtr s, IntPtr data, nuint bytes, out int error);

    /// <summary>
    /// In microseconds; ulong.MaxValue means failure.
    /// </summary>
    [LibraryImport("libpulse-simple.so.0", EntryPoint = "pa_simple_get_latency")]
    public static partial ulong Latency(IntPtr s, out int error);

    /// <summary>
    /// Waits until everything written has played; Free alone can cut off the tail.
    /// </summary>
    [LibraryImport("libpulse-simple.so.0", EntryPoint = "pa_simple_drain")]
    public static partial int Drain(IntPtr s, out int error);

    /// <summary>
    /// The handle is dead after this, so TimedCapture joins its reading thread first.
    /// </summary>
    [LibraryImport("libpulse-simple.so.0", EntryPoint = "pa_simple_free")]
    public static partial void Free(IntPtr s);
}
