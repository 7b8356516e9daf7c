/*
 * Changes a widget tree step by step and compares a window that keeps its picture with a second
 * one forced to draw everything. The nested Rig owns both windows and remembers the last picture
 * compared; its Stale method draws, reads back, compares and presents, so a test makes a change
 * and then calls it. Around that, HasChanges tells whether a change was noticed, DrawCounts.Parts
 * whether the repaint was partial, and OnlyDisplaysChanged what kind of change it was. The same
 * comparison is run on hand-built trees and on the app's play screens.
 */
using PadDeck.Platform.Engine;
using PadDeck.Platform.Sdl;
using PadDeck.Platform.Sdl.Render;
using PadDeck.Platform.UI;
using PadDeck.Scenes;
using PadDeck.Tests.Harness;

namespace PadDeck.Tests.Sdl;

/// <summary>
/// The window keeps its picture and repaints only what changed. After every change the kept
/// picture must be exactly what a whole draw of the same tree gives: a part left stale shows as
/// differing pixels.
/// </summary>
[Collection(SdlCollection.Name)]
public class PartialRedrawTests
{
    private static readonly Color Background = new(20, 22, 30);

    /// <summary>A widget kind the renderer has never heard of: it must be tracked like any other.</summary>
    private sealed class Badge(string name, RectF rect) : Panel(name, rect);

    /// <summary>
    /// Two windows on the same renderer: one that only ever repaints what changed, and one that
    /// draws every frame whole, for reference.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public readonly SdlWindow Window;
        private readonly SdlWindow _reference;
        private readonly int _width;
        /// <summary>
        /// The kept picture from the last Stale call that found nothing stale, or null before the
        /// first; DrawKept leaves it alone.
        /// </summary>
        private byte[]? _shown;

        /// <summary>
        /// Both windows get the same size and renderer, since their pixels are compared position by
        /// position.
        /// </summary>
        public Rig(RendererChoice renderer = RendererChoice.Auto, int width = 1280, int height = 720)
        {
            OffscreenSdl.UseOffscreenVideo();
            Window = SdlWindow.TryOpen(new Logs(), out var error, width, height, renderer: renderer) ?? throw new InvalidOperationException(error);
            _reference = SdlWindow.TryOpen(new Logs(), out error, width, height, renderer: renderer) ?? throw new InvalidOperationException(error);
            _width = width;
        }

        /// <summary>
        /// Draws without comparing or presenting, which is enough to give HasChanges a state to
        /// measure later changes against.
        /// </summary>
        public void DrawKept(UiRoot root) => Window.Draw(root);

        /// <summary>
        /// Draws the tree in both windows; describes where the kept picture differs from the whole
        /// draw, or a pixel that changed outside the rectangles the window will show anew, or null.
        /// </summary>
        public string? Stale(UiRoot root)
        {
            Window.Draw(root);
            var kept = Window.ReadPixels(out _, out _) ?? throw new InvalidOperationException("no pixels");
            // Only the reference is invalidated. Doing the same to the kept window would make it
            // draw whole too, and the comparison would no longer test partial repainting.
            _reference.InvalidatePicture();
            _reference.Draw(root);
            var whole = _reference.ReadPixels(out _, out _) ?? throw new InvalidOperationException("no pixels");
            // The default here is a null array, so no pixel is excused from this comparison.
            var stale = Differences(kept, whole, default);
            if (stale != null) return $"{stale} stale";
            // Where only some rectangles go to the screen, nothing may change outside them.
            var parts = Window.PartsToShow.ToArray();
            // An empty list is taken to mean that the whole window is shown, so there is no
            // outside to check; on the first call there is no earlier picture either.
            var unshown = _shown == null || parts.Length == 0 ? null : Differences(kept, _shown, parts);
            _shown = kept;
            // Comes after PartsToShow has been copied, so the check above used the rectangles that
            // were still waiting to be shown.
            Window.Present();
            return unshown == null ? null : $"{unshown} changed but not shown";
        }

        /// <summary>The pixels (outside <paramref name="except"/>) in which two pictures differ, described, or null.</summary>
        private string? Differences(byte[] a, byte[] b, PixelRect[]? except)
        {
            // The bounds start inside out so that the first differing pixel sets all four; they
            // are only reported when n is above zero.
            int n = 0, minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
            for (int i = 0; i < a.Length; i += 4)
            {
                // Pixels are four bytes each, and the fourth is left out of the comparison.
                if (a[i] == b[i] && a[i + 1] == b[i + 1] && a[i + 2] == b[i + 2]) continue;
                // At a width of 1280, byte 5128 is pixel 1282, which gives x 2 and y 1.
                int x = i / 4 % _width, y = i / 4 / _width;
                // Right and Bottom are exclusive: a rectangle with X 10 and Right 20 excuses
                // columns 10 to 19.
                if (except != null && except.Any(r => x >= r.X && x < r.Right && y >= r.Y && y < r.Bottom)) continue;
                n++;
                (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
            }
            return n == 0 ? null : $"{n} pixels in x {minX}..{maxX}, y {minY}..{maxY}";
        }

        public void Dispose()
        {
            Window.Dispose();
            _reference.Dispose();
        }
    }

    /// <summary>
    /// Names both renderers outright, without Auto, so each one is tested whatever Auto would pick.
    /// </summary>
    public static TheoryData<RendererChoice> Renderers() => new() { RendererChoice.Sdl, RendererChoice.Surface };

    [SdlTheory]
    [MemberData(nameof(Renderers))]
    public void Every_change_repaints_exactly_what_a_whole_draw_shows(RendererChoice renderer)
    {
        var root = new UiRoot { Background = Background };
        var meter = root.Add(new Image("meter", new RectF(40, 40, 400, 20)) { Color = new Color(40, 200, 80), Track = new Color(60, 60, 70), FillAmount = 0.2f });
        var title = root.Add(new Label("title", new RectF(40, 80, 200, 40), "Short") { FontSize = 24, Color = Color.White });
        var card = root.Add(new Panel("card", new RectF(500, 40, 300, 300)) { Background = new Color(70, 40, 40), CornerRadius = 16 });
        // A child of the card, so hiding the card has to clear these pixels as well.
        card.Add(new Button("inner", new RectF(20, 20, 120, 60), "Go") { Color = new Color(40, 80, 220) });
        var bar = root.Add(new Slider("bar", new RectF(40, 200, 32, 200))
        {
            Direction = SliderDirection.Vertical, ShowHandle = false, MinValue = 0, MaxValue = 1, Value = 0.3f,
            TrackColor = new Color(50, 50, 60), FillColor = new Color(220, 160, 40),
        });
        var knob = root.Add(new Slider("knob", new RectF(100, 440, 300, 40)) { MinValue = 0, MaxValue = 1, Value = 0.5f });
        var list = root.Add(new Dropdown("list", new RectF(850, 40, 300, 60), "Kit"));
        list.AddOptions(["kick", "snare", "hat", "clap", "tom"]);
        // Covers the card from x 500 to 580 and y 40 to 140, so bringing the card to the front
        // changes pixels although no widget moves.
        var over = root.Add(new Button("over", new RectF(420, 20, 160, 120), "Over") { Color = new Color(120, 120, 40) });
        // Both are filled in by steps below and used by later ones.
        Panel? modal = null;
        Badge? badge = null;

        // The steps build on each other and must run in this order; the meter, for instance, moves
        // under a dim that the step before it put there. Small marks changes that must be
        // repainted in parts. For the others, a whole draw is accepted but not demanded.
        var steps = new (string What, Action Change, bool Small)[]
        {
            ("a meter fills further", () => meter.FillAmount = 0.65f, true),
            ("a bar falls", () => bar.Value = 0.1f, true),
            ("a knob moves to the end", () => knob.Value = 1f, true),
            ("a label's text gets longer than its box", () => title.Text = "A much longer title that spills out", true),
            ("a card is hidden with its child", () => card.Active = false, true),
            ("the card comes back", () => card.Active = true, true),
            ("a widget under another is brought to the front", () => card.BringToFront(), true),
            ("a new kind of widget appears", () => badge = root.Add(new Badge("badge", new RectF(900, 500, 120, 80)) { Background = new Color(200, 60, 160) }), true),
            ("it moves", () => badge!.Rect = new RectF(700, 520, 120, 80), true),
            ("a dropdown opens its list", () => list.IsOpen = true, true),
            ("the list scrolls and another option is chosen", () => { list.ScrollOffset = 1; list.Value = 3; }, true),
            ("the dropdown closes", () => list.IsOpen = false, true),
            ("a modal opens over everything", () => modal = root.Add(new Panel("modal", new RectF(300, 200, 500, 300)) { Background = new Color(30, 90, 90), Dim = new Color(0, 0, 0, 140) }), false),
            ("the meter moves under the modal's dim", () => meter.FillAmount = 0.9f, true),
            ("the modal closes", () => root.Remove(modal!), false),
            ("the new widget is removed", () => root.Remove(badge!), true),
            ("the background changes with the theme", () => root.Background = new Color(230, 230, 236), false),
        };

        using var rig = new Rig(renderer);
        // The first draw has nothing to build on; it sets the picture that the steps then change.
        Assert.Null(rig.Stale(root));
        foreach (var (what, change, small) in steps)
        {
            change();
            // Must be asked before Stale, because drawing makes the current tree the new baseline.
            Assert.True(rig.Window.HasChanges(root), $"{what}: not seen as a change");
            // A running count, so it is noted before the draw: a partial repaint has to raise it,
            // and a count that stays put means a whole draw.
            int parts = rig.Window.DrawCounts.Parts;
            var stale = rig.Stale(root);
            Assert.True(stale == null, $"{what}: {stale}");
            if (small) Assert.True(rig.Window.DrawCounts.Parts > parts, $"{what}: the whole window was drawn again");
            // A change still reported here would make the window look busy although nothing moves
            // any more.
            Assert.False(rig.Window.HasChanges(root), $"{what}: still seen as changed after drawing");
        }
    }

    [SdlFact]
    public void A_fill_that_moves_by_less_than_a_pixel_is_not_a_change()
    {
        var root = new UiRoot { Background = Background };
        var meter = root.Add(new Image("meter", new RectF(40, 40, 400, 20)) { FillAmount = 0.5f });
        using var rig = new Rig();
        rig.DrawKept(root);

        // The meter is 400 pixels wide, so its fill edge goes from 200 to 200.2, within the same
        // pixel. The next value puts it at 201.2. Nothing is drawn in between, so both are
        // measured against 200.
        meter.FillAmount = 0.5f + 0.2f / 400;
        Assert.False(rig.Window.HasChanges(root));
        meter.FillAmount = 0.5f + 1.2f / 400;
        Assert.True(rig.Window.HasChanges(root));
    }

    /// <summary>
    /// The texts double as switches: the test looks for these words to decide which widgets to
    /// change, so rewording a row can leave it changing nothing.
    /// </summary>
    public static TheoryData<string, bool> DisplayChanges() => new()
    {
        // what changes, whether that is only displays moving on their own (drawn at a lower rate)
        { "level fill", true },
        { "spectrum bar", true },
        { "level fill and spectrum bar", true },
        { "label text", false },
        { "level fill and label text", false },
        { "slider with a handle", false },
        { "a new image appears", false },
        { "an image is hidden", false },
    };

    [SdlTheory]
    [MemberData(nameof(DisplayChanges))]
    public void Only_fills_and_handleless_bars_that_moved_count_as_displays(string what, bool displaysOnly)
    {
        var root = new UiRoot { Background = Background };
        var level = root.Add(new Image("level", new RectF(40, 40, 400, 14)) { FillAmount = 0.2f });
        // Has no handle, unlike the knob below, and that is the difference the slider rows test.
        var bar = root.Add(new Slider("bar", new RectF(40, 100, 32, 120)) { Direction = SliderDirection.Vertical, ShowHandle = false, Interactable = false });
        var knob = root.Add(new Slider("knob", new RectF(100, 100, 300, 40)) { Value = 0.5f });
        var label = root.Add(new Label("time", new RectF(40, 300, 300, 30), "00:01"));
        using var rig = new Rig();
        rig.DrawKept(root);

        // Contains rather than equality lets a combined row set off two changes. One change that
        // is not a display is enough to expect false, as with a level fill and label text
        // together.
        if (what.Contains("level fill")) level.FillAmount = 0.7f;
        if (what.Contains("spectrum bar")) bar.Value = 0.9f;
        if (what.Contains("label text")) label.Text = "00:02";
        if (what == "slider with a handle") knob.Value = 0.9f;
        if (what == "a new image appears") root.Add(new Image("new", new RectF(600, 40, 100, 14)) { FillAmount = 0.5f });
        if (what == "an image is hidden") level.Active = false;

        Assert.True(rig.Window.HasChanges(root), what);
        // No draw comes between the change and these checks, so both speak of the change just
        // made.
        Assert.Equal(displaysOnly, rig.Window.OnlyDisplaysChanged);
    }

    public static TheoryData<int, RendererChoice> PlayScreens() => new()
    {
        { SceneNumbers.PlayTheme1, RendererChoice.Sdl },
        { SceneNumbers.PlayTheme2, RendererChoice.Sdl },
        { SceneNumbers.PlayTheme1, RendererChoice.Surface },
        { SceneNumbers.PlayTheme2, RendererChoice.Surface },
    };

    [SdlTheory]
    [MemberData(nameof(PlayScreens))]
    public void The_play_screen_with_music_running_stays_true_to_a_whole_draw(int scene, RendererChoice renderer)
    {
        using var host = new HeadlessHost(720, 96);
        var root = host.Load(scene).Root;
        using var rig = new Rig(renderer);
        Assert.Null(rig.Stale(root));

        host.Click("pannelcontrol");
        // The frame lets the scene act on the click before the tree is inspected and drawn.
        host.Frame();
        Assert.True(host.IsShown("pannel"), "the effects panel did not open");
        Assert.Null(rig.Stale(root));

        var bars = Enumerable.Range(1, 6).Select(k => host.Widget<Slider>($"slider_{k}")).ToArray();
        var progress = host.Widget<Image>("imageLoading");
        // A fixed seed repeats the same bar heights on each run, so a failing frame can be
        // reproduced.
        var rng = new Random(7);
        for (int frame = 0; frame < 8; frame++)
        {
            foreach (var b in bars) b.Value = (float)rng.NextDouble() * 0.5f;
            // Runs from 0 to 0.875 in steps of an eighth, while the bars take random values
            // between 0 and 0.5.
            progress.FillAmount = frame / 8f;
            int parts = rig.Window.DrawCounts.Parts;
            var stale = rig.Stale(root);
            Assert.True(stale == null, $"frame {frame}: {stale}");
            // Moving bars and progress must be repainted in parts on each of the eight frames,
            // even with the effects panel open.
            Assert.True(rig.Window.DrawCounts.Parts > parts, $"frame {frame}: the whole window was drawn again");
        }

        host.Click("closePannelEQ");
        host.Frame();
        Assert.False(host.IsShown("pannel"));
        // Closing the panel has to bring back what it covered; only the picture is checked here,
        // not whether the repaint was partial.
        Assert.Null(rig.Stale(root));
    }
}
