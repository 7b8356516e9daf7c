namespace PadDeck.KitSetup;

/// <summary>
/// The pad settings of every kit and bank, in memory: what the player changed, over the kit's
/// own defaults (a preset kit's hats share a choke group). Main thread only; the audio source
/// gets the values per hit and per change, never this table.
/// </summary>
public sealed class PadSetup
{
    private readonly Dictionary<PadKey, PadSettings> _changed = [];
    private Func<PadKey, PadSettings> _defaults = static _ => PadSettings.Default;

    /// <summary>Raised after a pad's settings changed (set or reset), with its key.</summary>
    public event Action<PadKey>? Changed;

    /// <summary>The defaults of each pad before the player changes it.</summary>
    public Func<PadKey, PadSettings> Defaults
    {
        get => _defaults;
        set => _defaults = value ?? (static _ => PadSettings.Default);
    }

    /// <summary>The pad's settings now: the player's if set, else the default.</summary>
    public PadSettings Get(PadKey key) => _changed.TryGetValue(key, out var s) ? s : _defaults(key);

    /// <summary>Sets a pad's settings, clamped into range; an invalid key is ignored.</summary>
    public void Set(PadKey key, PadSettings settings)
    {
        if (!key.IsValid) return;
        var clamped = settings.Clamped();
        if (_changed.TryGetValue(key, out var old) && old == clamped) return;
        _changed[key] = clamped;
        Changed?.Invoke(key);
    }

    /// <summary>Back to the pad's default.</summary>
    public void Reset(PadKey key)
    {
        if (_changed.Remove(key)) Changed?.Invoke(key);
    }

    /// <summary>The pads the player changed, for saving.</summary>
    public IReadOnlyDictionary<PadKey, PadSettings> Changes => _changed;
}
