namespace PadDeck.Platform.Audio;

/// <summary>
/// The one reader thread of the streamed music: it tops up every open stream's ring and rests a
/// few milliseconds when all are full. Decoding happens here, never on the audio thread; a
/// decoder that stalls only lets its own ring run dry (the music goes quiet, nothing hangs).
/// </summary>
public static class StreamFeeder
{
    private static readonly object Gate = new();
    private static readonly AutoResetEvent Signal = new(false);
    private static StreamedAudio[] _streams = [];
    private static Thread? _thread;

    /// <summary>Open streams, for tests and the benchmark.</summary>
    public static int OpenStreams => Volatile.Read(ref _streams).Length;

    public static void Add(StreamedAudio stream)
    {
        lock (Gate)
        {
            _streams = [.. _streams, stream];
            if (_thread == null)
            {
                _thread = new Thread(Run) { IsBackground = true, Name = "music reader", Priority = ThreadPriority.AboveNormal };
                _thread.Start();
            }
        }
        Signal.Set();
    }

    /// <summary>Main thread: a stream wants attention now (a restart, a close).</summary>
    internal static void Wake() => Signal.Set();

    private static void Run()
    {
        while (true)
        {
            bool worked = false;
            var streams = Volatile.Read(ref _streams);
            foreach (var stream in streams)
            {
                try
                {
                    worked |= stream.Pump();
                }
                catch (Exception)
                {
                    // A decoder that throws ends its stream; the others go on.
                    stream.Close();
                }
                if (stream.IsClosed) Remove(stream);
            }
            if (!worked) Signal.WaitOne(5);
        }
    }

    private static void Remove(StreamedAudio stream)
    {
        stream.Pump(); // lets go of the file
        lock (Gate) _streams = Array.FindAll(_streams, s => !ReferenceEquals(s, stream));
    }
}
