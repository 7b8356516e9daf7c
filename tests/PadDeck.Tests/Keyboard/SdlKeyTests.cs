using PadDeck.Platform.Engine;
using PadDeck.Platform.Sdl;
using PadDeck.Platform.UI;
using SDL;

namespace PadDeck.Tests.Keyboard;

/// <summary>Teaching and playing with the codes SDL really sends, through the SDL input translation.</summary>
public class SdlKeyTests
{
    private static void Press(KeyboardRig rig, SDL_Keycode key)
    {
        var input = new SdlInput(rig.Host.Clock.Now, 0);
        var events = new List<InputEvent>();
        var e = new SDL_Event();
        e.key.key = key;
        foreach (bool down in new[] { true, false })
        {
            e.key.down = down;
            e.type = (uint)(down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP);
            input.Translate(e, new WindowMetrics(1280, 720, 1280, 720), events);
        }
        foreach (var ev in events) rig.Host.Queue(ev);
        rig.Host.Frame();
    }

    /// <summary>SDL's code for a letter under Shift or Caps Lock with a desktop keymap.</summary>
    private static SDL_Keycode Shifted(SDL_Keycode letter) => (SDL_Keycode)char.ToUpperInvariant((char)(uint)letter);

    private static void Teach(KeyboardRig rig, SDL_Keycode key)
    {
        Press(rig, key);
        rig.Host.Step();
        rig.Host.Click("SettingInputs");
    }

    [Fact]
    public void Keys_without_a_character_neither_teach_nor_play_the_letters_their_codes_alias()
    {
        using var rig = new KeyboardRig();
        rig.StartTeaching();
        // Pads 1 and 8 get r and a, the letters Up and keypad 9 once read as.
        foreach (var s in new[] { SDL_Keycode.SDLK_R, SDL_Keycode.SDLK_B, SDL_Keycode.SDLK_C,
                     SDL_Keycode.SDLK_D, SDL_Keycode.SDLK_E, SDL_Keycode.SDLK_F,
                     SDL_Keycode.SDLK_G, SDL_Keycode.SDLK_A })
        {
            foreach (var alias in new[] { SDL_Keycode.SDLK_UP, SDL_Keycode.SDLK_F8, SDL_Keycode.SDLK_LSHIFT })
            {
                Press(rig, alias);
                rig.Host.Step();
                Assert.False(rig.Host.Widget<Button>("SettingInputs").Interactable, $"{alias} could be taught");
            }
            Teach(rig, s);
        }
        rig.Host.Step();
        Assert.Equal("rbcdefga", new string(rig.Runner.KeybordArry.ToArray()));
        rig.PadHits();

        Press(rig, SDL_Keycode.SDLK_UP);
        Press(rig, SDL_Keycode.SDLK_KP_9);
        Press(rig, SDL_Keycode.SDLK_F8);
        Press(rig, SDL_Keycode.SDLK_LSHIFT);
        Assert.Equal(new int[8], rig.PadHits());

        // Shift and Caps Lock make SDL's code upper-case; it is still the same key.
        Press(rig, Shifted(SDL_Keycode.SDLK_A));
        Press(rig, Shifted(SDL_Keycode.SDLK_R));
        Assert.Equal([1, 0, 0, 0, 0, 0, 0, 1], rig.PadHits());
    }

    [Fact]
    public void Keypad_digits_teach_as_digits_and_every_keypad_digit_can_be_taught()
    {
        using var rig = new KeyboardRig();
        rig.StartTeaching();
        var keypad = new[]
        {
            SDL_Keycode.SDLK_KP_1, SDL_Keycode.SDLK_KP_2, SDL_Keycode.SDLK_KP_3, SDL_Keycode.SDLK_KP_4,
            SDL_Keycode.SDLK_KP_5, SDL_Keycode.SDLK_KP_6, SDL_Keycode.SDLK_KP_7, SDL_Keycode.SDLK_KP_8,
        };
        foreach (var s in keypad) Teach(rig, s);
        rig.Host.Step();
        Assert.Equal("12345678", new string(rig.Runner.KeybordArry.ToArray()));
        rig.PadHits();

        // The main row's 3 and the keypad's 3 are one digit.
        Press(rig, SDL_Keycode.SDLK_3);
        Press(rig, SDL_Keycode.SDLK_KP_6);
        Assert.Equal([0, 0, 1, 0, 0, 1, 0, 0], rig.PadHits());
    }

    [Fact]
    public void A_letter_taught_in_one_case_refuses_the_other_so_one_press_never_plays_two_pads()
    {
        using var rig = new KeyboardRig();
        rig.StartTeaching();
        rig.Teach('a');
        rig.Teach('A');                                 // what a headless host sends for a shifted a
        rig.Host.Step();

        Assert.True(rig.Host.IsShown("AlradyExitPannel"));
        Assert.Equal(['a'], rig.Runner.KeybordArry);
    }
}
