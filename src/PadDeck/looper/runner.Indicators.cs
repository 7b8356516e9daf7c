using PadDeck.Platform.UI;

namespace PadDeck.Components;

// The two recording dots (layer being recorded, performance being recorded) breathe once a
// second, so a running recording is noticed at a glance.
public partial class runner
{
    private const double PulsesPerSecond = 1.0;

    private void PulseRecordingDots()
    {
        double phase = 0.5 + 0.5 * Math.Cos(RealTime * PulsesPerSecond * 2 * Math.PI);
        byte alpha = (byte)(130 + 125 * phase);
        if (Roaling_image is Image layerDot && layerDot.Active) layerDot.Color = layerDot.Color.WithAlpha(alpha);
        if (recordingImage_enable is Image recorderDot && recorderDot.Active) recorderDot.Color = recorderDot.Color.WithAlpha(alpha);
    }
}
