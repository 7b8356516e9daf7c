using System.Globalization;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using SDL;
using static SDL.SDL3;

namespace PadDeck.Platform.Sdl;

/// <summary>
/// A latency measurement run: from its own thread it pushes timestamped mouse presses at the
/// middle of the window (the probe scene's pad), the way an input device would deliver them,
/// then writes what is needed to find each press's sound in the output: the presses' times,
/// every block's render time and first frame, and the run's facts. Then it asks the app to quit.
/// Run it with SDL's disk audio driver, which consumes blocks at a steady real-time pace.
/// </summary>
internal sealed unsafe class LatencyProbe
{
    private readonly string _dir;
    private readonly int _hits;
    private readonly SdlInput _input;
    private readonly Func<WindowMetrics> _metrics;
    private readonly AudioSystem _audio;
    private readonly SdlAudioDevice? _device;
    private readonly bool _placement;
    private readonly List<double> _times = new();

    public LatencyProbe(HostOptions options, SdlInput input, Func<WindowMetrics> metrics, AudioSystem audio, SdlAudioDevice? device, IClock clock)
    {
        _dir = options.LatencyProbeDir ?? throw new ArgumentException("no probe folder", nameof(options));
        _hits = options.LatencyHits;
        _placement = options.HitPlacement;
        _input = input;
        _metrics = metrics;
        _audio = audio;
        _device = device;
        // Four minutes of blocks is far more than a run needs.
        audio.TimingLog = new BlockTimingLog(4 * 60 * audio.SampleRate / audio.BlockFrames);
        if (device != null)
        {
            device.PeriodClock = clock;
            device.PeriodLog = audio.TimingLog;
        }
    }

    public void Start()
    {
        Directory.CreateDirectory(_dir);
        new Thread(Run) { IsBackground = true, Name = "latency probe" }.Start();
    }

    private void Run()
    {
        var random = new Random(1234);
        Thread.Sleep(1500);   // the scene is open and the block timing has settled
        var m = _metrics();
        float x = m.PointsW / 2f, y = m.PointsH / 2f;
        for (int i = 0; i < _hits; i++)
        {
            // Gaps off the block grid, and long enough for the impulse to fall silent.
            Thread.Sleep(70 + random.Next(60));
            ulong stamp = SDL_GetTicksNS();
            Push(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, x, y, stamp, down: true);
            _times.Add(_input.ToClock(stamp));
            Thread.Sleep(8);
            Push(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, x, y, SDL_GetTicksNS(), down: false);
        }
        Thread.Sleep(500);
        Write();
        var quit = new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_QUIT };
        SDL_PushEvent(&quit);
    }

    private static void Push(SDL_EventType type, float x, float y, ulong stamp, bool down)
    {
        var e = new SDL_Event();
        e.button.type = type;
        e.button.timestamp = stamp;
        e.button.which = (SDL_MouseID)1;
        e.button.button = 1;
        e.button.down = down;
        e.button.clicks = 1;
        e.button.x = x;
        e.button.y = y;
        SDL_PushEvent(&e);
    }

    private void Write()
    {
        File.WriteAllLines(Path.Combine(_dir, "hits.csv"), _times.Select(t => t.ToString("R", CultureInfo.InvariantCulture)));
        _audio.TimingLog!.WriteCsv(Path.Combine(_dir, "blocks.csv"));
        _audio.TimingLog.WriteVoicesCsv(Path.Combine(_dir, "voices.csv"));
        _audio.TimingLog.WritePeriodsCsv(Path.Combine(_dir, "periods.csv"));
        File.WriteAllLines(Path.Combine(_dir, "meta.txt"),
        [
            $"driver={SDL_GetCurrentAudioDriver() ?? "none"}",
            $"granted_frames={_device?.GrantedFrames ?? 0}",
            $"block_frames={_audio.BlockFrames}",
            $"hit_delay_frames={_audio.HitDelayFrames}",
            $"placement={(_placement ? "on" : "off")}",
            $"hits={_times.Count}",
        ]);
    }
}
