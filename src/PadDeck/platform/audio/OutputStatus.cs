namespace PadDeck.Platform.Audio;

/// <summary>Where the output stands, as the player is told.</summary>
public enum OutputState
{
    /// <summary>Not opened yet.</summary>
    Starting,

    /// <summary>A device plays.</summary>
    Playing,

    /// <summary>The device went away; the app plays on silently and reopens the default device when it comes back.</summary>
    Lost,

    /// <summary>No device could be opened at all; the player may retry.</summary>
    NoDevice,
}

/// <summary>
/// What the output device reports to the screen and what the screen asks of it: state and its
/// message, the device and period in use, the underrun count, and requests (retry, another
/// device, another period) that the device carries out at its next tick.
/// <para>Threading: main thread only. The device updates it in its tick; screens read it.</para>
/// </summary>
public sealed class OutputStatus
{
    public const string LostMessage = "Sound device lost — retrying";
    public const string NoDeviceMessage = "No sound device";

    public OutputState State { get; internal set; } = OutputState.Starting;

    /// <summary>What the player should be told, or null while all is well.</summary>
    public string? Message => State switch
    {
        OutputState.Lost => LostMessage,
        OutputState.NoDevice => NoDeviceMessage,
        _ => null,
    };

    /// <summary>Changes every time anything shown here changes, so a screen redraws only then.</summary>
    public int Version { get; private set; }

    /// <summary>The audio driver in use ("pulseaudio", "alsa", "disk", ...).</summary>
    public string Driver { get; private set; } = "";

    /// <summary>The device playing, by name.</summary>
    public string DeviceName { get; private set; } = "";

    /// <summary>The playback devices the driver lists, by name; the system default first.</summary>
    public IReadOnlyList<string> Devices { get; private set; } = [];

    public int RequestedFrames { get; private set; }
    public int GrantedFrames { get; private set; }

    /// <summary>Underruns found since the app started, over every device it opened.</summary>
    public int Underruns { get; private set; }

    /// <summary>Fixed delay from a pad hit to its sound, in milliseconds (the placement delay and the device's buffer).</summary>
    public double LatencyMs { get; private set; }

    /// <summary>The latency report's last figure for this data folder, null when it never ran against it.</summary>
    public MeasuredLatency? Measured { get; set; }

    /// <summary>The scheduling the audio thread got, as logged.</summary>
    public string Scheduling { get; private set; } = "";

    /// <summary>The device name the player chose, null for the system default.</summary>
    public string? ChosenDevice { get; private set; }

    public const string DefaultDeviceName = "System default";

    internal bool RetryRequested { get; set; }
    internal bool ReopenRequested { get; set; }
    internal int ChosenFrames { get; private set; }

    /// <summary>The play screen's retry button: try to open a device again.</summary>
    public void RequestRetry()
    {
        RetryRequested = true;
        Changed();
    }

    /// <summary>
    /// Plays through <paramref name="device"/> (null or <see cref="DefaultDeviceName"/>: the system
    /// default) with <paramref name="frames"/> per period, from the next tick. An out-of-range
    /// period is refused: returns the message and changes nothing.
    /// </summary>
    public string? Choose(string? device, int frames)
    {
        if (AudioPeriod.Refusal(frames) is { } refusal) return refusal;
        ChosenDevice = device == DefaultDeviceName ? null : device;
        ChosenDeviceKey = AudioSettings.KeyOf(ChosenDevice);
        ChosenFrames = frames;
        ReopenRequested = true;
        Changed();
        return null;
    }

    /// <summary>The device kept in the settings, by its key; resolved to a name once the devices are listed.</summary>
    internal int ChosenDeviceKey { get; private set; }

    /// <summary>The choice the app starts with: a device key from the settings (0: the default) and the period.</summary>
    public void SetStartChoice(int deviceKey, int frames)
    {
        ChosenDeviceKey = deviceKey;
        ChosenFrames = frames;
    }

    internal void Report(OutputState state, string driver, string device, int requested, int granted, double latencyMs)
    {
        State = state;
        Driver = driver;
        DeviceName = device;
        RequestedFrames = requested;
        GrantedFrames = granted;
        LatencyMs = latencyMs;
        Changed();
    }

    internal void ReportDevices(IReadOnlyList<string> devices)
    {
        Devices = devices;
        if (ChosenDevice == null && ChosenDeviceKey != 0)
            ChosenDevice = devices.FirstOrDefault(d => AudioSettings.KeyOf(d) == ChosenDeviceKey);
        Changed();
    }

    internal void ReportUnderruns(int count)
    {
        if (count == Underruns) return;
        Underruns = count;
        Changed();
    }

    internal void ReportScheduling(string scheduling)
    {
        Scheduling = scheduling;
        Changed();
    }

    internal void ReportState(OutputState state)
    {
        if (State == state) return;
        State = state;
        Changed();
    }

    private void Changed() => Version++;
}
