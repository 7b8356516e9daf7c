namespace PadDeck.KitSetup;

/// <summary>How a pad's voice lives after the hit.</summary>
public enum PadPlayMode
{
    /// <summary>Every hit rings out in full, over the earlier ones (the default).</summary>
    OneShot,
    /// <summary>A new hit of the pad ends its own previous voice with a short fade.</summary>
    Retrigger,
    /// <summary>The pad sounds while held and fades on release.</summary>
    Gate,
}

/// <summary>
/// Where a pad's settings belong: <see cref="Kit"/> is the kit index of the play screen
/// (0..2 the banks A, B, C; 3..19 the preset kits), <see cref="Pad"/> the pad slot 0..7.
/// </summary>
public readonly record struct PadKey(int Kit, int Pad)
{
    public const int Kits = 20, Pads = 8;

    public bool IsValid => (uint)Kit < Kits && (uint)Pad < Pads;
}

/// <summary>
/// One pad's setup: level in dB (<see cref="MinLevelDb"/> and below is silence), pan −1 (left)
/// .. 1 (right), tuning in semitones and cents, play mode and choke group (0 none, 1..4).
/// The default is a one-shot at full level in the centre, untuned, in no group.
/// </summary>
public readonly record struct PadSettings(float LevelDb, float Pan, int Semitones, int Cents, PadPlayMode Mode, int ChokeGroup)
{
    public const float MinLevelDb = -60f, MaxLevelDb = 6f;
    public const int MaxSemitones = 12, MaxCents = 50, ChokeGroups = 4;

    public static PadSettings Default => default;

    /// <summary>Linear gain of <see cref="LevelDb"/>; 0 at or below <see cref="MinLevelDb"/> (shown as −inf).</summary>
    public float Gain => LevelDb <= MinLevelDb ? 0f : MathF.Pow(10f, LevelDb / 20f);

    /// <summary>Playback rate of the tuning: 2^((semitones + cents / 100) / 12).</summary>
    public double Rate => Math.Pow(2.0, (Semitones + Cents / 100.0) / 12.0);

    /// <summary>The settings with every value brought into its range (NaN level → silence, NaN pan → centre).</summary>
    public PadSettings Clamped() => new(
        float.IsNaN(LevelDb) ? MinLevelDb : Math.Clamp(LevelDb, MinLevelDb, MaxLevelDb),
        float.IsNaN(Pan) ? 0f : Math.Clamp(Pan, -1f, 1f),
        Math.Clamp(Semitones, -MaxSemitones, MaxSemitones),
        Math.Clamp(Cents, -MaxCents, MaxCents),
        Enum.IsDefined(Mode) ? Mode : PadPlayMode.OneShot,
        Math.Clamp(ChokeGroup, 0, ChokeGroups));
}
