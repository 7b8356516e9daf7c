using PadDeck.Components;
using PadDeck.Platform.Audio;
using PadDeck.Platform.Engine;
using PadDeck.Platform.Media;
using PadDeck.Tests.Harness;
using static PadDeck.Tests.Save.SaveFixtures;

namespace PadDeck.Tests.Save;

/// <summary>The play scene run headless, with the steps the sample tests share.</summary>
internal sealed class SampleBankHost : IDisposable
{
    public SampleBankHost(Action<string>? beforeLoad = null, Func<Logs, IAudioFileLoader>? loader = null)
    {
        Host = new HeadlessHost(loader: loader);
        // A blank in the folder name: paths go to the loader exactly as given.
        SamplesDir = Path.Combine(Host.DataDir, "my sounds");
        Directory.CreateDirectory(SamplesDir);
        beforeLoad?.Invoke(Host.DataDir);
        Host.Load(1);
    }

    public HeadlessHost Host { get; }

    public string SamplesDir { get; }

    public runner Pads => Host.Component<runner>();

    public backgroundAudio Deck => Host.Component<backgroundAudio>();

    public string SaveFile => Path.Combine(Host.DataDir, "tamdeck.ebb");

    public string Wav(string name, float level) => WriteWav(SamplesDir, name, level);

    public AudioClip?[] Bank(int bank) => bank switch
    {
        1 => Pads.clips!,
        2 => Pads.clips_2!,
        3 => Pads.clips_3!,
        _ => throw new ArgumentOutOfRangeException(nameof(bank)),
    };

    /// <summary>The 24 path fields of the deck, member order.</summary>
    public string?[] PathFields() => Enumerable.Range(1, MemberCount).Select(n => Deck.PathField(n)).ToArray();

    public string?[] Stored() => MembersOf(savingAndloading.loadingData(Host.DataDir) ?? throw new InvalidOperationException("no save file"));

    /// <summary>Chooses <paramref name="path"/> in the import's file chooser and runs frames until it is placed.</summary>
    public void Import(string? path)
    {
        Host.Picker.NextPath = path;
        Host.Click("ImportFromMusicFile");
        Host.Frame(); // the chooser answers on the next frame
        WaitUntilIdle();
    }

    public void Arm(int bank, int slot)
    {
        Pads.press = bank;
        Pads.CUTOM_SOUND_PAD_INDEX = slot;
    }

    public void WaitUntilIdle() => Host.RunUntil(() => !Host.IsShown("loadingPannel"));

    public void Dispose() => Host.Dispose();
}
