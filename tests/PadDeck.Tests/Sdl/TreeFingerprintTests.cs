/*
 * Tests that TreeFingerprint.Of gives a new value when something visible in a widget tree changes,
 * and the same value when nothing does. Each test builds its own Fixture, takes a fingerprint,
 * alters that same tree and takes another to compare. The altering actions sit in a table keyed by
 * name, which feeds the theory one case per entry.
 */
using PadDeck.Platform.Sdl.Render;
using PadDeck.Platform.UI;

namespace PadDeck.Tests.Sdl;

/// <summary>The loop skips drawing while the fingerprint stays put, so every visible change must move it.</summary>
public class TreeFingerprintTests
{
    /// <summary>
    /// A small tree with the widgets the changes act on. Its starting values must differ from those
    /// set in Changes, or a case would alter nothing and fail.
    /// </summary>
    private sealed class Fixture
    {
        public readonly UiRoot Root = new();
        public readonly Panel Panel;
        public readonly Label Label;
        public readonly Button Button;
        public readonly Slider Slider;
        public readonly Toggle Toggle;
        public readonly Dropdown Dropdown;
        public readonly Image Image;
        public readonly Label HiddenLabel;

        public Fixture()
        {
            Panel = Root.Add(new Panel("panel", new RectF(10, 10, 600, 400)) { Background = Color.Black });
            Label = Panel.Add(new Label("label", new RectF(10, 10, 200, 40), "00.00:00:00"));
            Button = Panel.Add(new Button("button", new RectF(10, 60, 100, 100), "1"));
            Slider = Panel.Add(new Slider("slider", new RectF(10, 170, 200, 30)) { MaxValue = 10, Value = 2 });
            Toggle = Panel.Add(new Toggle("toggle", new RectF(10, 210, 200, 30), "Press feedback"));
            Dropdown = Panel.Add(new Dropdown("dropdown", new RectF(10, 250, 200, 50), "Drums"));
            // Three options, so that the change to Value 2 has an entry to land on.
            Dropdown.AddOptions(["kick", "snare", "hat"]);
            Image = Panel.Add(new Image("image", new RectF(300, 10, 100, 20)) { FillAmount = 0.5f });
            var hidden = Root.Add(new Panel("hidden", new RectF(700, 10, 100, 100)) { Active = false });
            HiddenLabel = hidden.Add(new Label("hiddenLabel", new RectF(0, 0, 100, 20), "secret"));
        }
    }

    /// <summary>
    /// Each action makes one kind of change to a fresh Fixture. Refilling the dropdown again gives
    /// three options, so a fingerprint that only counted them would miss it.
    /// </summary>
    private static readonly Dictionary<string, Action<Fixture>> Changes = new()
    {
        ["label text"] = f => f.Label.Text = "00.00:00:01",
        ["label colour"] = f => f.Label.Color = Color.Black,
        ["widget hidden"] = f => f.Image.Active = false,
        ["hidden panel shown"] = f => f.Root.Find("hidden")!.Active = true,
        ["panel moved"] = f => f.Panel.Rect = f.Panel.Rect.Offset(1, 0),
        ["button held"] = f => f.Root.PointerDown(1, f.Button.CanvasRect.CenterX, f.Button.CanvasRect.CenterY),
        ["button disabled"] = f => f.Button.Interactable = false,
        ["button colour"] = f => f.Button.Color = Color.White,
        ["slider value"] = f => f.Slider.Value = 3,
        ["toggle switched"] = f => f.Toggle.IsOn = true,
        ["dropdown choice"] = f => f.Dropdown.Value = 2,
        ["dropdown opened"] = f => f.Dropdown.IsOpen = true,
        ["dropdown options refilled"] = f => { f.Dropdown.ClearOptions(); f.Dropdown.AddOptions(["clap", "rim", "tom"]); },
        ["image fill"] = f => f.Image.FillAmount = 0.6f,
        ["image colour"] = f => f.Image.Color = Color.Black,
        ["modal dim"] = f => f.Panel.Dim = new Color(0, 0, 0, 100),
        ["background"] = f => f.Root.Background = Color.White,
    };

    /// <summary>
    /// The theory gets only the names and looks the action up itself, so a new entry in Changes
    /// becomes a case without further edits.
    /// </summary>
    public static TheoryData<string> ChangeNames => new(Changes.Keys);

    [Theory]
    [MemberData(nameof(ChangeNames))]
    public void A_visible_change_changes_the_fingerprint(string change)
    {
        var f = new Fixture();
        // Taken before the action runs, because the action changes this same tree in place.
        int before = TreeFingerprint.Of(f.Root);

        Changes[change](f);

        Assert.NotEqual(before, TreeFingerprint.Of(f.Root));
    }

    [Fact]
    public void Nothing_visible_changed_means_the_same_fingerprint()
    {
        var f = new Fixture();
        int before = TreeFingerprint.Of(f.Root);

        f.Label.Text = new string("00.00:00:00".ToCharArray()); // same text, new string
        // The label itself is left active; it is unseen because its parent panel is inactive.
        f.HiddenLabel.Text = "changed where nobody sees it";
        f.Slider.Value = 2;

        Assert.Equal(before, TreeFingerprint.Of(f.Root));
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2.5f)] // a high-density window: a tenth of a canvas unit is a quarter pixel there
    public void Changes_smaller_than_a_pixel_are_not_drawn_again_but_a_pixel_is(float pixelsPerUnit)
    {
        var f = new Fixture();
        int before = TreeFingerprint.Of(f.Root, pixelsPerUnit);

        // A music progress bar and a slider creeping by a fraction of a pixel per frame.
        f.Image.FillAmount += 0.1f / (100 * pixelsPerUnit);
        // A tenth of a pixel on a slider 200 units wide, times 10 for its MaxValue: at 2.5 pixels
        // per unit that is 0.1 / 500 * 10 = 0.002.
        f.Slider.Value += 0.1f / (200 * pixelsPerUnit) * 10;
        f.Panel.Rect = f.Panel.Rect.Offset(0.1f / pixelsPerUnit, 0);
        Assert.Equal(before, TreeFingerprint.Of(f.Root, pixelsPerUnit));

        // One whole pixel on an image 100 units wide. At 1 pixel per unit the filled part goes
        // from 50.1 to 51.1 pixels, which crosses a pixel boundary however the edge is rounded.
        f.Image.FillAmount += 1f / (100 * pixelsPerUnit);
        Assert.NotEqual(before, TreeFingerprint.Of(f.Root, pixelsPerUnit));
    }
}
