using System.Numerics.Tensors;

namespace PadDeck.Platform.Audio;

// One block of this source, on the audio thread: commands, voices, current clip, gain and pan,
// hooks and filters in attach order, spectrum capture, then the add into the mixer's output.
public sealed partial class AudioSource
{
    private readonly float[] _block; // handed to the hooks: the same array every block
    private float _gainLeft = 1f, _gainRight = 1f;

    internal void RenderInto(float[] output, int frames, HitPlacement placement, bool firstSource)
    {
        var block = _block.AsSpan(0, frames * 2);
        block.Clear();

        ApplyClipCommand();
        DrainOneShots(placement);
        RenderVoices(block, frames);
        RenderCurrentClip(block, frames);
        ApplyGain(block, frames);
        RunHooks();
        _capture.Write(_block, frames);
        PublishPlaybackState();

        var mix = output.AsSpan(0, frames * 2);
        if (firstSource) block.CopyTo(mix);
        else TensorPrimitives.Add(mix, block, mix);
    }

    /// <summary>Volume and balance, ramped across the block so slider moves do not click.</summary>
    private void ApplyGain(Span<float> block, int frames)
    {
        float volume = _volume, pan = _pan;
        float left = volume * (pan > 0 ? 1f - pan : 1f);
        float right = volume * (pan < 0 ? 1f + pan : 1f);

        if (left == _gainLeft && right == _gainRight)
        {
            if (left == 1f && right == 1f) return;
            for (int i = 0; i < frames; i++)
            {
                block[2 * i] *= left;
                block[2 * i + 1] *= right;
            }
            return;
        }

        float stepLeft = (left - _gainLeft) / frames, stepRight = (right - _gainRight) / frames;
        float gl = _gainLeft, gr = _gainRight;
        for (int i = 0; i < frames; i++)
        {
            gl += stepLeft;
            gr += stepRight;
            block[2 * i] *= gl;
            block[2 * i + 1] *= gr;
        }
        _gainLeft = left;
        _gainRight = right;
    }
}
