using PadDeck.Platform.Engine;
using PadDeck.Platform.Storage;

namespace PadDeck.Platform.Audio;

/// <summary>
/// The output choices kept in the settings store, which holds only integers: the period in
/// frames, and the device as a stable hash of its name (0 or missing: the system default).
/// </summary>
public static class AudioSettings
{
    public const string DeviceKey = "audio_device";
    public const string PeriodKey = "audio_period";

    /// <summary>The stored period, or <paramref name="fallback"/> when none is stored; a stored value out of range is refused with a message.</summary>
    public static int Period(SettingsStore store, Logs log, int fallback)
    {
        if (!store.HasKey(PeriodKey)) return fallback;
        int frames = store.GetInt(PeriodKey);
        if (AudioPeriod.Refusal(frames) is not { } refusal) return frames;
        log.Error($"audio: the stored setting {PeriodKey}: {refusal}; using {fallback} frames");
        return fallback;
    }

    /// <summary>The stored device's key, 0 for the system default.</summary>
    public static int Device(SettingsStore store) => store.GetInt(DeviceKey);

    public static void Save(SettingsStore store, string? device, int frames)
    {
        int key = KeyOf(device);
        if (key == 0) store.DeleteKey(DeviceKey);
        else store.SetInt(DeviceKey, key);
        store.SetInt(PeriodKey, frames);
    }

    /// <summary>FNV-1a of the name: the same on every run (string.GetHashCode is not); 0 for the default.</summary>
    public static int KeyOf(string? device)
    {
        if (device is null or OutputStatus.DefaultDeviceName) return 0;
        uint h = 2166136261;
        foreach (char c in device)
        {
            h ^= c;
            h *= 16777619;
        }
        return h == 0 ? 1 : (int)h;
    }
}
