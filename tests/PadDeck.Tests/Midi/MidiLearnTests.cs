/*
 * Drives MIDI learning end to end in a KeyboardRig: Note delivers a hit to the engine's MIDI hub,
 * Learn also accepts it in the teaching panel, and the tests read the prompts, the learned list or
 * the pad hits. The first note learned plays pad 1 and the second pad 2, so the order of Learn
 * calls matters. Rigs built one after another on the same directory stand for restarts of the app.
 */
using PadDeck.Components;
using PadDeck.Platform.Midi;
using PadDeck.Platform.UI;
using PadDeck.Tests.Keyboard;

namespace PadDeck.Tests.Midi;

/// <summary>MIDI learn in the keyboard-teaching panel, and the learned notes kept in the settings store.</summary>
public class MidiLearnTests
{
    private static void Note(KeyboardRig rig, int note, int velocity = 127)
    {
        rig.Host.Engine.Midi.Deliver(new MidiNote(1, 9, (byte)note, (byte)velocity, rig.Host.Clock.Now));
        rig.Host.Step();
    }

    /// <summary>
    /// The teaching panel must already be open through StartTeaching. The click accepts the note on
    /// offer; a note learned before is refused at that point and the list stays as it was.
    /// </summary>
    private static void Learn(KeyboardRig rig, int note)
    {
        Note(rig, note);
        rig.Host.Step();
        rig.Host.Click("SettingInputs");
    }

    [Fact]
    public void A_hit_controller_pad_is_offered_as_a_note_with_the_same_prompts_and_refused_when_learned_twice()
    {
        using var rig = new KeyboardRig();
        rig.StartTeaching();
        Note(rig, 60);
        rig.Host.Step();
        Assert.Equal("note 60", rig.Host.Widget<Label>("hitText").Text);
        Assert.True(rig.Host.Widget<Button>("SettingInputs").Interactable);
        rig.Host.Click("SettingInputs");
        rig.Host.Step();
        Assert.Equal("?", rig.Host.Widget<Label>("hitText").Text);
        Assert.Equal("Please Hit the Secound(2) Pad of Yor Pad", rig.Host.Widget<Label>("HitMessage").Text);

        Learn(rig, 60);
        Assert.True(rig.Host.IsShown("AlradyExitPannel"));
        Assert.Equal([60], rig.Runner.MidiLearned);

        // A key after the note: back to teaching keys, with their own count.
        rig.Host.Key('a');
        rig.Host.Step();
        Assert.Equal("Please Hit the First(1) Pad of Yor Pad", rig.Host.Widget<Label>("HitMessage").Text);
    }

    [Fact]
    public void Learned_notes_play_their_pads_survive_a_restart_and_go_with_a_reset()
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-notes-").FullName;
        try
        {
            using (var first = new KeyboardRig(dir))
            {
                first.StartTeaching();
                Learn(first, 60);
                Learn(first, 38);                          // the snare note now plays pad 2
                first.PadHits();
            }

            using (var second = new KeyboardRig(dir))
            {
                Assert.Equal([60, 38], second.Runner.MidiLearned);
                Note(second, 60);
                // PadHits reports only the hits since its last call: the next check no longer
                // shows this one on pad 1.
                Assert.Equal([1, 0, 0, 0, 0, 0, 0, 0], second.PadHits());
                Note(second, 38);
                Assert.Equal([0, 1, 0, 0, 0, 0, 0, 0], second.PadHits());
                Note(second, 42);                          // unlearned notes keep the kit's pads
                Assert.Equal([0, 0, 0, 1, 0, 0, 0, 0], second.PadHits());

                second.Runner.ResetLearnedNotes();
                Note(second, 60);
                Note(second, 38);
                // With the learned list gone, 60 plays nothing and 38 is back on the kit's pad 3,
                // so two notes give one hit.
                Assert.Equal([0, 0, 1, 0, 0, 0, 0, 0], second.PadHits());
            }

            // An empty list here shows that the reset reached the store and not just the running
            // rig. This rig is disposed when the try block ends, before finally deletes its
            // directory.
            using var third = new KeyboardRig(dir);
            Assert.Empty(third.Runner.MidiLearned);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    [Fact]
    public void Damaged_stored_notes_are_reported_and_dropped()
    {
        var dir = Directory.CreateTempSubdirectory("paddeck-notes-").FullName;
        try
        {
            using (var seed = new KeyboardRig(dir))
            {
                seed.Host.Engine.Settings.SetInt(runner.LearnedNoteSettings[0], 60);
                // MIDI notes run from 0 to 127, so 200 cannot be one. The valid 60 stored beside
                // it is dropped as well, and below it plays no pad.
                seed.Host.Engine.Settings.SetInt(runner.LearnedNoteSettings[1], 200);
            }
            using var rig = new KeyboardRig(dir);
            Assert.Empty(rig.Runner.MidiLearned);
            Assert.Contains(rig.Host.Log.ErrorLines, l => l.Contains("stored MIDI pad notes"));
            Note(rig, 60);
            Assert.Equal(new int[8], rig.PadHits());
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
