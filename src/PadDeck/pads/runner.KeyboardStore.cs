namespace PadDeck.Components;

// The taught keys are kept in the settings store, so a player teaches a controller once, not at
// every start. Only a full set of eight is kept: that is the set that plays.
public partial class runner
{
    /// <summary>Settings keys of the taught keys, pad 1 first; each holds the key's character code.</summary>
    public static readonly string[] TaughtKeySettings =
        Enumerable.Range(1, KeyboardPads).Select(n => $"keyboard_pad_{n}").ToArray();

    private void KeepTaughtKeys()
    {
        for (int i = 0; i < KeyboardPads; i++) Engine.Settings.SetInt(TaughtKeySettings[i], KeybordArry[i]);
    }

    private void ForgetTaughtKeys()
    {
        foreach (var key in TaughtKeySettings) Engine.Settings.DeleteKey(key);
    }

    /// <summary>Comes back playing, as after the eighth key, without the finish notice.</summary>
    partial void RestoreTaughtKeys()
    {
        var settings = Engine.Settings;
        if (!TaughtKeySettings.Any(settings.HasKey)) return;
        var keys = new List<char>(KeyboardPads);
        foreach (var name in TaughtKeySettings)
        {
            int code = settings.GetInt(name);
            char key = (char)code;
            if (!settings.HasKey(name) || code is <= 0 or > char.MaxValue || !IsTeachable(key)
                || keys.Exists(k => char.ToLowerInvariant(k) == char.ToLowerInvariant(key)))
            {
                Engine.Log.Error("the stored keyboard pad keys are incomplete or damaged; teach the keys again");
                ForgetTaughtKeys();
                return;
            }
            keys.Add(key);
        }
        KeybordArry.Clear();
        KeybordArry.AddRange(keys);
        startconfiger = true;
        oneShotEnable = true;
    }
}
