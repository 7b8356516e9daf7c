using PadDeck.Components;
using PadDeck.Platform.UI;
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.Looper;

/// <summary>
/// A runner on a headless engine, with its looper and recorder widgets, driven block by block
/// through its audio callback. Blocks are small (<see cref="L"/> samples) and constant-valued,
/// so a block's value tells which recorded blocks were mixed into it.
/// </summary>
internal sealed class LooperRig : IDisposable
{
    public const int L = 4;

    public LooperRig()
    {
        Host = new HeadlessHost();
        Runner = new runner { Engine = Host.Engine };
        Runner.ROLLING_TEXT = new Label("ROLLING_TEXT", default);
        Runner.Roaling_image = new Image("Roaling_image", default) { Active = false };
        Runner.Roling_delete = new Button("Roling_delete", default) { Active = false };
        Runner.waningPannel_forRolling = new Panel("waningPannel_forRolling", default) { Active = false };
        Runner.deleteConfirmTitle = new Label("deleteConfirmTitle", default);
        Runner.deleteConfirmText = new Label("deleteConfirmText", default);
        Runner.recordingImage_enable = new Image("recordingImage_enable", default) { Active = false };
        Runner.recordSaveFailedPannel = new Panel("recordSaveFailedPannel", default) { Active = false };
        Runner.recordSaveFailedText = new Label("recordSaveFailedText", default);
    }

    public HeadlessHost Host { get; }
    public runner Runner { get; }

    public string RecordsFolder => Path.Combine(Host.Platform.Folders.Music, "RECORDS");

    /// <summary>Runs one block whose live samples all equal <paramref name="live"/>; returns the block's (common) value after mixing.</summary>
    public float Block(float live = 0f)
    {
        var data = new float[L];
        Array.Fill(data, live);
        Runner.OnAudioBlock(data, 2);
        Assert.All(data, s => Assert.Equal(data[0], s));
        return data[0];
    }

    /// <summary>One block per live value; returns what each block sounded like.</summary>
    public float[] Blocks(params float[] live) => live.Select(v => Block(v)).ToArray();

    public float[] Silent(int count) => Blocks(new float[count]);

    /// <summary>Records a layer of the given block values: press, the blocks, press.</summary>
    public float[] RecordLayer(params float[] blocks)
    {
        Runner.ROLLING();
        var heard = Blocks(blocks);
        Runner.ROLLING();
        return heard;
    }

    /// <summary>Waits for the recording's writer to finish its file, then runs the recorder's frame step that sees it.</summary>
    public void Settle()
    {
        // Every take of this rig, also earlier ones whose writers may still be syncing.
        foreach (var take in PadDeck.Platform.Storage.RecordingTake.Unfinished())
            if (take.PartialPath.StartsWith(Host.DataDir, StringComparison.Ordinal))
                Assert.True(take.WaitEnded(TimeSpan.FromSeconds(30)), "a recording's file was not finished");
        Runner.Update();
    }

    public void Dispose() => Host.Dispose();
}
