using PadDeck.Platform.Audio;
using PadDeck.Platform.UI;

namespace PadDeck.Components;

// Filling the library dropdowns and assigning a library sound into a bank slot.
public partial class runner
{
    /// <summary>Names each library's options after its clips, in clip order.</summary>
    private void FillLibraries()
    {
        foreach (var row in Libraries)
        {
            var names = row.Names(this);
            var clipsOfLibrary = row.Clips(this);
            if (clipsOfLibrary != null)
                foreach (var clip in clipsOfLibrary)
                    names.Add(clip?.Name ?? "");   // keeps option i naming element i
            var drop = row.Dropdown(this);
            if (drop == null) continue;
            drop.ClearOptions();
            drop.AddOptions(names);
            // No option starts chosen, so that the first pick, option 0 included, is a change.
            drop.SetValueWithoutNotify(NoChoice);
        }
    }

    private const int NoChoice = -1;

    /// <summary>
    /// A pick in a library dropdown: runs the library's assign handler, then clears the choice, so
    /// that picking the same sound again (for another pad) assigns again instead of being no change.
    /// </summary>
    internal void LibraryChosen(int library)
    {
        var row = Libraries[library];
        row.Assign(this);
        row.Dropdown(this)?.SetValueWithoutNotify(NoChoice);
    }

    /// <summary>Gives the scene's dropdown and clips to library <paramref name="library"/>.</summary>
    internal void AttachLibrary(int library, Dropdown drop, AudioClip?[] clipsOfLibrary)
    {
        var row = Libraries[library];
        row.Dropdown(this) = drop;
        row.Clips(this) = clipsOfLibrary;
    }

    /// <summary>The bank a bank number names: 1 A, 2 B, 3 C; null for anything else.</summary>
    private AudioClip?[]? Bank(int bank) => bank switch
    {
        1 => clips,
        2 => clips_2,
        3 => clips_3,
        _ => null,
    };

    /// <summary>Stores the chosen sound of a library into the armed bank at the add buttons' pad.</summary>
    private void AssignToArmedBank(int library)
    {
        var row = Libraries[library];
        var drop = row.Dropdown(this);
        if (drop == null) return;
        int choice = drop.Value;
        var bank = Bank(press);
        if (bank == null) return;
        if (StoreAndPreview(row.Clips(this), choice, bank, CUTOM_SOUND_PAD_INDEX))
            ShowChooserTarget(bank[CUTOM_SOUND_PAD_INDEX]!.Name);
    }

    /// <summary>Stores the chosen sound of a library at the bank and pad chosen on the add-sounds panel.</summary>
    private void AssignFromAddSounds(int library)
    {
        var panel = ADDS_SOUNDS.sounds_list;
        if (panel == null) return;
        if (panel.selected_pads == ADDS_SOUNDS.NoPad)
        {
            PadNot_selected?.SetActive(true);
            return;
        }
        var drop = Libraries[library].Dropdown(this);
        if (drop == null) return;
        int choice = drop.Value;
        var bank = Bank(panel.save_arry_number);
        if (bank == null) return;
        StoreAndPreview(Libraries[library].Clips(this), choice, bank, panel.selected_pads);
    }

    /// <summary>Stores a library clip into a bank slot and previews it; false when either index is out of range.</summary>
    private bool StoreAndPreview(AudioClip?[]? library, int choice, AudioClip?[] bank, int slot)
    {
        if (library == null || (uint)choice >= (uint)library.Length || (uint)slot >= (uint)bank.Length) return false;
        if (library[choice] == null) return false;   // an empty library entry never silences a pad
        bank[slot] = library[choice];
        if (source == null) return true;
        source.Clip = bank[slot];
        source.Play();
        return true;
    }
}
