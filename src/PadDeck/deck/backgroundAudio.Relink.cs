using System.Globalization;
using System.Text;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

/// <summary>
/// Stored samples that did not come back at scene start (gone, moved, now a folder, too large,
/// or refused by the loader): the player is told which pads lost them and why, and can pick each
/// file again from the notice. The stored path stays until then, so a file put back in place
/// loads at the next start as before. Main thread only.
/// </summary>
public partial class backgroundAudio
{
    private const int MaxListedMissing = 4;

    /// <summary>The notice listing the pads whose stored sample did not load.</summary>
    public Panel? missingSamplesPannel;
    public Label? missingSamplesText;

    /// <summary>Picks the file again for the first pad listed; its text names that pad.</summary>
    public Button? relinkButton;

    private readonly List<MissingSample> _missing = new();

    private readonly record struct MissingSample(int Member, string Path, string Reason);

    /// <summary>The pads listed in the notice, in member order (1..24).</summary>
    internal IReadOnlyList<int> MissingMembers => _missing.Select(m => m.Member).ToList();

    /// <summary>The relink button: the file chooser for the first listed pad; the pick goes onto that pad.</summary>
    public void RelinkMissingSample()
    {
        if (_missing.Count == 0)
        {
            MissingSamplesClose();
            return;
        }
        var first = _missing[0];
        missingSamplesPannel?.SetActive(false);
        Engine.Picker.PickAudio($"Pick the sound for {PadName(first.Member)} (was {Path.GetFileName(first.Path)})", "audio/*", path =>
        {
            if (path == null)
            {
                ShowMissingSamples();
                return;
            }
            StartCoroutine(ImportOnto(path, first.Member));
        });
    }

    public void MissingSamplesClose() => missingSamplesPannel?.SetActive(false);

    private void ShowMissingSamples()
    {
        _missing.Sort((a, b) => a.Member.CompareTo(b.Member));
        if (_missing.Count == 0)
        {
            MissingSamplesClose();
            return;
        }
        var text = new StringBuilder(_missing.Count == 1
            ? "This pad lost its sample and plays its usual sound:"
            : "These pads lost their samples and play their usual sounds:");
        for (int i = 0; i < _missing.Count && i < MaxListedMissing; i++)
        {
            var m = _missing[i];
            text.Append('\n').Append(PadName(m.Member)).Append(": \"").Append(Path.GetFileName(m.Path)).Append("\" - ").Append(m.Reason);
        }
        if (_missing.Count > MaxListedMissing) text.Append(CultureInfo.InvariantCulture, $"\nand {_missing.Count - MaxListedMissing} more");
        if (missingSamplesText != null) missingSamplesText.Text = text.ToString();
        if (relinkButton != null) relinkButton.Text = $"Pick {PadName(_missing[0].Member)} again";
        missingSamplesPannel?.SetActive(true);
    }

    /// <summary>A pad that got a sample again leaves the list; the notice comes back for the others.</summary>
    private void ForgetMissing(int member)
    {
        if (_missing.RemoveAll(m => m.Member == member) > 0 && _missing.Count > 0) ShowMissingSamples();
    }
}
