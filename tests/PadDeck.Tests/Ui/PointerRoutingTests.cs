/*
 * Drives the widget tree without a window, by feeding pointer events and values straight into it.
 * The routing tests press at canvas coordinates and compare the order of button events in a shared
 * trace, or ask HitTest which widget lies at a point. The other two classes check when value
 * widgets raise their change event, how sliders round and clamp, and how far a slider's handle can
 * be grabbed past its track.
 */
using PadDeck.Platform.UI;

namespace PadDeck.Tests.Ui;

public class PointerRoutingTests
{
    /// <summary>
    /// The buttons cover x 0–100 and 200–300, both at y 0–100, so (50, 50) hits a and (250, 50)
    /// hits b. Both write to one list, which makes the order of events across buttons visible.
    /// </summary>
    private static (UiRoot Root, Button A, Button B, List<string> Trace) TwoButtons()
    {
        var root = new UiRoot();
        var trace = new List<string>();
        var a = root.Add(new Button("a", new RectF(0, 0, 100, 100)));
        var b = root.Add(new Button("b", new RectF(200, 0, 100, 100)));
        foreach (var btn in new[] { a, b })
        {
            var n = btn.Name;
            btn.PressDown += () => trace.Add($"{n} down");
            btn.Release += () => trace.Add($"{n} release");
            btn.Click += () => trace.Add($"{n} click");
        }
        return (root, a, b, trace);
    }

    [Fact]
    public void A_tap_gives_press_down_then_release_then_click()
    {
        var (root, _, _, trace) = TwoButtons();
        root.PointerDown(1, 50, 50);
        root.PointerUp(1, 50, 50);
        Assert.Equal(["a down", "a release", "a click"], trace);
    }

    [Fact]
    public void Lifting_outside_releases_without_a_click()
    {
        var (root, _, _, trace) = TwoButtons();
        root.PointerDown(1, 50, 50);
        // (500, 500) lies outside both buttons. The release still goes to a, because the pointer
        // stays tied to the button it pressed.
        root.PointerMove(1, 500, 500);
        root.PointerUp(1, 500, 500);
        Assert.Equal(["a down", "a release"], trace);
    }

    [Fact]
    public void Two_pointers_hold_two_buttons_at_once()
    {
        var (root, a, b, trace) = TwoButtons();
        root.PointerDown(1, 50, 50);
        root.PointerDown(2, 250, 50);
        Assert.True(a.IsHeld && b.IsHeld);
        // Lifting pointer 1 must end only the hold it began; b belongs to pointer 2 and stays
        // held.
        root.PointerUp(1, 50, 50);
        Assert.False(a.IsHeld);
        Assert.True(b.IsHeld);
        root.PointerUp(2, 250, 50);
        Assert.Equal(["a down", "b down", "a release", "a click", "b release", "b click"], trace);
    }

    [Fact]
    public void Hidden_and_non_interactable_buttons_do_not_fire_and_a_modal_panel_shields_what_is_under_it()
    {
        var (root, a, b, trace) = TwoButtons();
        a.Active = false;
        b.Interactable = false;
        root.PointerDown(1, 50, 50);
        root.PointerUp(1, 50, 50);
        root.PointerDown(2, 250, 50);
        root.PointerUp(2, 250, 50);
        Assert.Empty(trace);

        a.Active = true;
        // The panel covers 400–500 on both axes, so the press at (50, 50) is outside it and is
        // blocked all the same: the shield reaches beyond the panel's own rectangle.
        var modal = root.Add(new Panel("dialog", new RectF(400, 400, 100, 100)) { Dim = new Color(0, 0, 0, 128) });
        root.PointerDown(3, 50, 50);
        root.PointerUp(3, 50, 50);
        Assert.Empty(trace);
        modal.Active = false;
        root.PointerDown(4, 50, 50);
        root.PointerUp(4, 50, 50);
        Assert.Equal(["a down", "a release", "a click"], trace);
    }

    [Fact]
    public void The_top_most_child_wins_and_children_sit_inside_their_parent()
    {
        var root = new UiRoot();
        var panel = root.Add(new Panel("p", new RectF(100, 100, 300, 300)) { Background = Color.White });
        // Child coordinates are relative to the parent, so inner covers 110–160 on the canvas.
        var inner = panel.Add(new Button("inner", new RectF(10, 10, 50, 50)));
        var over = root.Add(new Button("over", new RectF(105, 105, 20, 20)));
        // Over, inner and the panel all contain (110, 110); over wins as the root's later child.
        // At (150, 150) over has ended at 125, and at (300, 300) only the panel is left.
        Assert.Same(over, root.HitTest(110, 110));
        Assert.Same(inner, root.HitTest(150, 150));
        Assert.Same(panel, root.HitTest(300, 300));
        Assert.Null(root.HitTest(50, 50));
    }
}

public class WidgetValueTests
{
    [Fact]
    public void Changing_values_raise_their_event_only_on_a_real_change()
    {
        var slider = new Slider("s", new RectF(0, 0, 100, 10)) { MinValue = 0, MaxValue = 10 };
        var toggle = new Toggle("t", new RectF(0, 0, 10, 10));
        var dropdown = new Dropdown("d", new RectF(0, 0, 10, 10));
        dropdown.AddOptions(["x", "y"]);
        int s = 0, t = 0, d = 0;
        slider.ValueChanged += _ => s++;
        toggle.ValueChanged += _ => t++;
        dropdown.ValueChanged += _ => d++;

        slider.Value = 3; slider.Value = 3; slider.Value = 30; slider.Value = 10;
        toggle.IsOn = true; toggle.IsOn = true; toggle.IsOn = false;
        // Replacing the options puts the value back to 0 without raising the event, which is why d
        // stays at 1.
        dropdown.Value = 1; dropdown.Value = 1; dropdown.ClearOptions(); dropdown.AddOptions(["z"]);

        Assert.Equal(2, s);          // 3, then 30 clamped to 10; the second 10 is no change
        Assert.Equal(2, t);
        Assert.Equal(1, d);
        Assert.Equal(0, dropdown.Value);
    }

    [Theory]
    [InlineData(2.4f, 2f)]
    [InlineData(2.6f, 3f)]
    [InlineData(-5f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void A_whole_number_slider_rounds_and_clamps(float set, float expected)
    {
        var slider = new Slider("s", new RectF(0, 0, 100, 10)) { MinValue = 0, MaxValue = 10, WholeNumbers = true };
        // Starting from 5 proves that the assignment acts: for -5 and NaN the expected 0 could
        // otherwise be just the initial value. NaN falls to 0 instead of being ignored.
        slider.Value = 5;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
    }
}

public class SliderReachTests
{
    [Theory]
    [InlineData(1f, 300f)]   // at its maximum the handle's centre is the track's right end
    [InlineData(0f, 100f)]
    public void A_press_on_the_handle_centre_at_either_end_takes_the_slider(float value, float x)
    {
        var root = new UiRoot();
        var s = root.Add(new Slider("volume", new RectF(100, 100, 200, 24)) { MinValue = 0, MaxValue = 1, Value = value });
        float seen = float.NaN;
        // Subscribed after the initial value is set, so that seen records just what the press
        // does.
        s.ValueChanged += v => seen = v;

        // The track spans x 100–300, so this presses at 306 or 94, six units past its end but
        // still on the handle's outer half.
        root.PointerDown(1, x + (value > 0 ? 6 : -6), 112);

        Assert.Same(s, root.HitTest(x + (value > 0 ? 6 : -6), 112));
        // NaN means no event was raised. An event repeating the same value is accepted too; a jump
        // to another value is not.
        Assert.True(float.IsNaN(seen) || seen == value, $"the value jumped to {seen}");
    }
}
