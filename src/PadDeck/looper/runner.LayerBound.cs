using System.Globalization;

namespace PadDeck.Components;

// The bound on a layer's length. Without it a forgotten recording grows by 1.7 GB an hour and,
// past 2^31 samples, the counts wrap and the audio hook fails for the rest of the session. A
// layer that reaches the bound is closed as if Loop had been pressed, and the player is told.
public partial class runner
{
    /// <summary>Ten minutes of stereo at the mixer's rate.</summary>
    public const int DefaultLayerSampleLimit = 10 * 60 * 48_000 * 2;

    /// <summary>Most samples one layer holds; the audio thread reads it inside its block.</summary>
    public int LayerSampleLimit { get; set; } = DefaultLayerSampleLimit;

    // Set by the audio thread when the layer being recorded is full, cleared when a layer starts.
    private bool _layerFull;

    /// <summary>Main thread, once per frame: closes a full layer and says why it stopped.</summary>
    private void LayerBoundStep()
    {
        int state;
        using (HandOver.Edit())
        {
            if (!_layerFull || !ROLLING_ENABLE) return;
            state = ROLLING_COUNT;
        }
        if (state is not (1 or 3 or 5)) return;
        ROLLING();
        int layer = (state + 1) / 2;
        string minutes = (LayerSampleLimit / (48_000.0 * 2 * 60)).ToString("0.#", CultureInfo.InvariantCulture);
        Engine.Log.Debug($"looper: layer {layer} reached its bound of {LayerSampleLimit} samples and loops now");
        if (LooperHint != null) LooperHint.Text = $"Layer {layer} is full ({minutes} min) - looping";
    }
}
