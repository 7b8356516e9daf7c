using System.Numerics.Tensors;
using PadDeck.Platform.Audio;

namespace PadDeck.Components;

// The audio callback of the pad source: capture into the layer being recorded, loop playback
// mixed into the block in place, then hand-over to the performance recorder and to the
// recording over music. Runs on the audio thread, holding HandOver for the whole block; it
// allocates nothing (the layers take pre-made chunks from their pool).
public partial class runner : IAudioBlockHook
{
    public void OnAudioBlock(float[] data, int channels)
    {
        using (HandOver.Block())
        {
            Audio_start_cheacker = true;
            int length = data.Length;

            // The capture takes the block before anything is mixed in: a layer holds only the
            // live pads of its own recording.
            if (ROLLING_ENABLE && !_layerFull) Capture(data);

            if (ROLLING_COUNT == 3) PlayLayer1Once(data, length);
            if (ROLLING_COUNT == 5) PlayLayers12Once(data, length);
            if (!ROLLING_ENABLE && ROLLING_COUNT is 2 or 4 or 6) PlayLoop(data, length);

            if (RECORDING_ENABLE_MODE)
            {
                START_SAVE(data);
                this.channels = channels;
            }

            if (recode_enable_with_music)
            {
                music_with_audio.Write(data);
                return;
            }

            if (music_with_audio.Count >= 1) music_audio_reference = this;
        }
    }

    // A layer that would pass its bound takes nothing more and stops counting: the main thread
    // then closes it as a press would (LayerBoundStep).
    private void Capture(float[] data)
    {
        var layer = ROLLING_COUNT switch { 1 => arr, 3 => arr1, 5 => arr2, _ => null };
        if (layer != null && layer.Count + data.Length > LayerSampleLimit)
        {
            _layerFull = true;
            return;
        }
        layer?.AddRange(data);
        ROLLING_MODE += 1;
    }

    // State 3: one pass of layer 1 under the recording of layer 2.
    private void PlayLayer1Once(float[] data, int length)
    {
        if (!_onePass11Done)
        {
            long start = (long)ROLLING_MODE_11 * length;
            long count = arr.Count;
            for (int i = 0; i < length; i++)
            {
                long p = start + i;
                if (p >= 0 && p < count) data[i] = data[i] + arr[p];
            }
        }
        if (ROLLING_MODE_11 < ROLLING_MODE1 - ROLLING_END) ROLLING_MODE_11 += 1;
        else _onePass11Done = true;
    }

    // State 5: one pass of layers 1 and 2 under the recording of layer 3.
    private void PlayLayers12Once(float[] data, int length)
    {
        if (!_onePass22Done)
        {
            long start = (long)ROLLING_MODE_22 * length;
            long count = Math.Min(arr.Count, arr1.Count);
            for (int i = 0; i < length; i++)
            {
                long p = start + i;
                if (p >= 0 && p < count) data[i] = (data[i] + arr[p]) + arr1[p];
            }
        }
        if (ROLLING_MODE_22 < ROLLING_MODE2 - ROLLING_END) ROLLING_MODE_22 += 1;
        else _onePass22Done = true;
    }

    // States 2, 4, 6: the layers at the loop cursor. In 4 and 6 a layer that is behind the
    // cursor is extended by one zero per sample position, so shorter layers fall silent for the
    // rest of the period instead of wrapping on their own.
    private void PlayLoop(float[] data, int length)
    {
        long start = (long)ROLLING_MODE_1 * length;
        if (!PlayLoopSpans(data, length, start)) PlayLoopBySample(data, length, start);
        if (ROLLING_MODE_1 < ROLLING_MODE - ROLLING_END) ROLLING_MODE_1 += 1;
        else ROLLING_MODE_1 = ROOLING_START;
    }

    // The usual case: every layer already covers the block (no zero extension due) and each
    // lies in one chunk. The additions keep the per-sample order ((b + arr) + arr1) + arr2.
    private bool PlayLoopSpans(float[] data, int length, long start)
    {
        var block = data.AsSpan(0, length);
        int layers = ROLLING_COUNT == 2 ? 1 : ROLLING_COUNT == 4 ? 2 : 3;
        if (!arr.TryGetSpan(start, length, out var a)) return false;
        Span<float> b = default, c = default;
        if (layers >= 2 && !arr1.TryGetSpan(start, length, out b)) return false;
        if (layers == 3 && !arr2.TryGetSpan(start, length, out c)) return false;
        TensorPrimitives.Add(block, a, block);
        if (layers >= 2) TensorPrimitives.Add(block, b, block);
        if (layers == 3) TensorPrimitives.Add(block, c, block);
        return true;
    }

    private void PlayLoopBySample(float[] data, int length, long start)
    {
        switch (ROLLING_COUNT)
        {
            case 2:
                for (int i = 0; i < length; i++)
                {
                    long p = start + i;
                    if (p >= 0 && p < arr.Count) data[i] = data[i] + arr[p];
                }
                break;
            case 4:
                for (int i = 0; i < length; i++)
                {
                    long p = start + i;
                    if (p > arr.Count - 1) arr.Add(0f);
                    if (p > arr1.Count - 1) arr1.Add(0f);
                    if (p >= 0 && p < arr.Count && p < arr1.Count)
                        data[i] = (data[i] + arr[p]) + arr1[p];
                }
                break;
            case 6:
                for (int i = 0; i < length; i++)
                {
                    long p = start + i;
                    if (p > arr.Count - 1) arr.Add(0f);
                    if (p > arr1.Count - 1) arr1.Add(0f);
                    if (p > arr2.Count - 1) arr2.Add(0f);
                    if (p >= 0 && p < arr.Count && p < arr1.Count && p < arr2.Count)
                        data[i] = ((data[i] + arr[p]) + arr1[p]) + arr2[p];
                }
                break;
        }
    }
}
