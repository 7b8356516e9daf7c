/*
 * Checks what ends up on screen by probing single pixels, counting colours and measuring ink. Most
 * tests build a UiRoot and hand it to Draw, which opens a window, paints the tree and returns the
 * picture as Pixels. Widgets are laid out in canvas units with 1280x720 as the reference, while
 * probes are in window pixels; the two agree at the default size, and elsewhere a test multiplies
 * by the smaller of w / 1280 and h / 720. The allocation test keeps a window of its own, because
 * it needs many frames from the same one.
 */
using PadDeck.Platform.Engine;
using PadDeck.Platform.Sdl;
using PadDeck.Platform.Sdl.Render;
using PadDeck.Platform.UI;
using PadDeck.Scenes.Menu;
using PadDeck.Tests.Harness;
using PadDeck.Tests.Audio;

namespace PadDeck.Tests.Sdl;

/// <summary>Draws widget trees with the real SDL renderer into an offscreen window and reads the pixels back.</summary>
[Collection(SdlCollection.Name)]
public class RendererTests
{
    /// <summary>
    /// The four colours lie far apart: the closest pair, Background and Red, has a Distance of 200
    /// + 18 + 10 = 228. The tolerances used below are much smaller, so a probe cannot mistake one
    /// for another.
    /// </summary>
    private static readonly Color Background = new(20, 22, 30);
    private static readonly Color Red = new(220, 40, 40);
    private static readonly Color Green = new(40, 200, 80);
    private static readonly Color Blue = new(40, 80, 220);

    /// <summary>
    /// Offscreen video is chosen before the window opens, and the window is closed again on return.
    /// beforeRead runs ahead of the final draw, so it can paint extra frames that the returned
    /// picture follows. A window that fails to open, or gives no pixels, throws instead of
    /// returning an empty picture. Width and height of the result come from ReadPixels, not from
    /// the size asked for.
    /// </summary>
    private static Pixels Draw(UiRoot root, int width = 1280, int height = 720, Logs? log = null,
        (string?, string?)? fonts = null, Action<SdlWindow>? beforeRead = null, RendererChoice renderer = RendererChoice.Auto)
    {
        OffscreenSdl.UseOffscreenVideo();
        using var window = SdlWindow.TryOpen(log ?? new Logs(), out var error, width, height, fonts, renderer: renderer)
                           ?? throw new InvalidOperationException(error);
        beforeRead?.Invoke(window);
        window.Draw(root);
        var rgba = window.ReadPixels(out int w, out int h) ?? throw new InvalidOperationException("no pixels");
        return new Pixels(w, h, rgba);
    }

    private static UiRoot Root() => new() { Background = Background };

    [SdlFact]
    public void The_menu_shows_its_start_button_and_title_text()
    {
        using var host = new HeadlessHost();
        var scene = MenuScene.Build(new SceneBuildContext(host.Engine, 0, new SceneLoadOperation(0)));
        var root = scene.Root;

        var px = Draw(root);

        // CanvasRect can serve directly as a pixel rectangle here because the window has the
        // reference size, one pixel to a canvas unit.
        var start = root.Find("start_button")!.CanvasRect;
        var title = root.Find("title")!.CanvasRect;
        Assert.True(px.CountDiffering(start, root.Background) > start.W * start.H / 2, "the start button is not drawn");
        // Anti-aliased glyph edges give many shades; a flat box or nothing at all gives one or two.
        Assert.True(px.DistinctColours(title) > 20, $"only {px.DistinctColours(title)} colours where the title should be");
        var titleLabel = (Label)root.Find("title")!;
        Assert.True(px.InkWidth(title, root.Background) > 0);
        // Walks one pixel row through the middle of the title. At least one pixel must come close
        // to the label's own colour, which proves the text has the right colour and not merely
        // that something was drawn.
        Assert.Contains(Enumerable.Range((int)title.X, (int)title.W), x =>
            Pixels.Distance(px.At(x, (int)title.CenterY), titleLabel.Color) < 40);
    }

    [SdlFact]
    public void Drawing_a_scene_again_allocates_nothing()
    {
        using var host = new HeadlessHost();
        var root = MenuScene.Build(new SceneBuildContext(host.Engine, 0, new SceneLoadOperation(0))).Root;
        // An open dropdown is added so that its list is part of the frames being measured.
        var d = root.Add(new Dropdown("library", new RectF(700, 100, 300, 60), "Drums"));
        d.AddOptions(["kick", "snare", "hat"]);
        d.IsOpen = true;
        var meter = root.Add(new Slider("meter", new RectF(40, 500, 32, 200)) { Direction = SliderDirection.Vertical, ShowHandle = false });
        OffscreenSdl.UseOffscreenVideo();
        using var window = SdlWindow.TryOpen(new Logs(), out var error) ?? throw new InvalidOperationException(error);
        // First use rasterises the glyphs, grows the buffers and seeds the hash and the change records.
        for (int i = 0; i < 2; i++)
        {
            // The meter goes from 0 to 0.1 between the two rounds, so the second one already has a
            // change to detect and draw before measuring begins.
            meter.Value = i / 10f;
            window.HasChanges(root);
            window.Draw(root);
        }
        TreeFingerprint.Of(root);

        var allocations = new AllocationMeter();
        int step = 0;
        // The delegate is made once, outside Measure, so creating it is not counted against the
        // frames.
        Action frames = () =>
        {
            // An unchanged frame and a frame in which only the meter moved (repainted in parts).
            TreeFingerprint.Of(root);
            window.HasChanges(root);
            window.Draw(root);
            // The value runs 0.3, 0.4, 0.5, 0.6, 0.7 and starts over, so it differs from the
            // previous one every time. A repeated value would leave nothing to repaint.
            meter.Value = (step++ % 5 + 3) / 10f;
            window.HasChanges(root);
            window.Draw(root);
        };
        for (int i = 0; i < 10; i++) allocations.Measure(frames);

        allocations.AssertNothingAllocated();
        // Ten rounds move the meter ten times, and at least five draws must have gone through the
        // partial path. Without this check the test could pass on full repaints alone and say
        // nothing about that path.
        Assert.True(window.DrawCounts.Parts >= 5, $"{window.DrawCounts.Parts} draws in parts");
    }

    [SdlFact]
    public void Hidden_widgets_and_their_children_are_not_drawn()
    {
        var root = Root();
        var hidden = root.Add(new Panel("hidden", new RectF(100, 100, 300, 300)) { Background = Red });
        hidden.Add(new Button("inside", new RectF(50, 50, 100, 100)) { Color = Green });
        // Only the panel is switched off; the button in it keeps its own Active state. Both
        // background probes lie inside the panel's square from 100 to 400, so red or green there
        // means the hidden branch was painted.
        hidden.Active = false;
        root.Add(new Button("shown", new RectF(600, 100, 100, 100)) { Color = Blue });

        var px = Draw(root);

        Pixels.Near(Background, px.At(250, 250));
        Pixels.Near(Background, px.At(200, 200));
        Pixels.Near(Blue, px.At(650, 150));
    }

    [SdlFact]
    public void A_modal_panel_dims_everything_behind_it_but_not_itself()
    {
        var root = Root();
        root.Add(new Button("behind", new RectF(50, 50, 200, 200)) { Color = Red });
        root.Add(new Panel("modal", new RectF(500, 200, 300, 300)) { Background = Green, Dim = new Color(0, 0, 0, 128) });

        var px = Draw(root);

        // A black dim with alpha 128 leaves about 127/255 of what is behind it: 220 becomes 110
        // and 40 becomes 20. The bare background is halved likewise, from (20, 22, 30) to (10, 11,
        // 15). The wider tolerance leaves room for rounding in the blend.
        Pixels.Near(new Color(110, 20, 20), px.At(150, 150), 16);
        Pixels.Near(new Color(10, 11, 15), px.At(1200, 700), 16);
        // The middle of the modal panel keeps its full green, so the dim has to be painted before
        // the panel's own background.
        Pixels.Near(Green, px.At(650, 350));
    }

    [SdlFact]
    public void An_open_dropdown_list_covers_widgets_drawn_after_it()
    {
        var root = Root();
        var d = root.Add(new Dropdown("library", new RectF(100, 100, 300, 60), "Drums")
        {
            ListColor = Blue,
            HighlightColor = Red,
        });
        d.AddOptions(["kick", "snare", "hat", "clap"]);
        // A later sibling exactly where the list opens: without the last pass it would hide the list.
        root.Add(new Button("later", new RectF(100, 160, 400, 200)) { Color = Green });
        d.IsOpen = true;
        // The list rectangle depends on the canvas height passed in, and is asked for after the
        // options are added and the list is opened.
        var list = d.ListRect(UiRoot.CanvasHeight);

        var px = Draw(root);

        // Gives the vertical middle of a row: row 0 is half a RowHeight below the top of the list,
        // row 2 two and a half.
        float RowMid(int row) => list.Y + (row + 0.5f) * d.RowHeight;
        Pixels.Near(Red, px.At(list.X + 8, RowMid(0)), 20);   // the chosen option is highlighted
        Pixels.Near(Blue, px.At(list.Right - 20, RowMid(2)), 20);
        Pixels.Near(Green, px.At(450, 340));                   // outside the list the sibling shows
    }

    [SdlFact]
    public void The_list_of_a_dropdown_in_a_hidden_panel_stays_hidden()
    {
        var root = Root();
        var panel = root.Add(new Panel("closed", new RectF(0, 0, 1280, 720)));
        var d = panel.Add(new Dropdown("library", new RectF(100, 100, 300, 60)) { ListColor = Blue });
        d.AddOptions(["kick", "snare"]);
        d.IsOpen = true;
        // The dropdown itself stays active and open, and only its parent is hidden. Open lists are
        // painted in a last pass of their own, so that pass must respect hidden ancestors as well.
        panel.Active = false;
        var list = d.ListRect(UiRoot.CanvasHeight);

        var px = Draw(root);

        Pixels.Near(Background, px.At(list.CenterX, list.CenterY));
    }

    [SdlFact]
    public void A_long_word_on_a_narrow_button_shrinks_to_stay_inside_it()
    {
        var root = Root();
        var rect = new RectF(100, 100, 160, 60);
        root.Add(new Button("narrow", rect, "Drum-machine") { FontSize = 30, Color = Blue, TextColor = Color.White });

        var px = Draw(root);

        // The search area reaches 60 pixels past the button on both sides, so text spilling out
        // would widen the ink. The blue button counts as ink too, which makes its 160 pixels the
        // expected width; one more is allowed at the edge.
        var around = new RectF(rect.X - 60, rect.Y, rect.W + 120, rect.H);
        int ink = px.InkWidth(around, Background);
        Assert.InRange(ink, 1, (int)rect.W + 1); // the button itself is the widest thing there
        // The width check passes on an empty button as well, so near-white pixels are counted
        // along the middle row to prove the word is there. The loose limit of 90 lets softened
        // glyph edges count.
        int white = 0;
        for (int x = (int)rect.X; x < (int)rect.Right; x++)
            if (Pixels.Distance(px.At(x, (int)rect.CenterY), Color.White) < 90) white++;
        Assert.True(white > 0, "the text is not drawn at all");
    }

    /// <summary>
    /// The scale is the smaller ratio, and the canvas grows along the other axis. 1600x720 gives
    /// scale 1 and a canvas 1600 wide; 1280x960 gives scale 1 and a canvas 960 tall; 2048x1536
    /// gives 1.6 and again 960 tall.
    /// </summary>
    [SdlTheory]
    [InlineData(1600, 720)]
    [InlineData(1280, 960)]
    [InlineData(2048, 1536)]
    public void The_canvas_fills_a_window_of_another_shape_and_its_widgets_follow_their_anchors(int w, int h)
    {
        var root = Root();
        var bar = root.Add(new Panel("bar", new RectF(0, 0, 1280, 80)) { Background = Blue, CornerRadius = 0 });
        bar.Anchored(Anchor.Stretch, Anchor.Start);
        root.Add(new Panel("middle", new RectF(590, 310, 100, 100)) { Background = Red, CornerRadius = 0 });
        // The rectangle ends at 1280 and 720, touching the corner of the reference canvas.
        // Anchored to the end on both axes, it must still touch the corner when the canvas is
        // wider or taller.
        var side = root.Add(new Panel("side", new RectF(1180, 620, 100, 100)) { Background = Green, CornerRadius = 0 });
        side.Anchored(Anchor.End, Anchor.End);

        var px = Draw(root, w, h);

        // The bar spans the whole width; the middle panel stays in the middle; the side one in its corner.
        Pixels.Near(Blue, px.At(2, 2));
        Pixels.Near(Blue, px.At(w - 3, 2));
        Pixels.Near(Red, px.At(w / 2, h / 2));
        Pixels.Near(Green, px.At(w - 3, h - 3));
        Pixels.Near(Background, px.At(w / 4, h - 3));
    }

    [SdlFact]
    public void A_larger_window_scales_the_canvas_and_draws_text_at_the_larger_size()
    {
        Pixels Frame(int w, int h)
        {
            var root = Root();
            root.Add(new Button("pad", new RectF(100, 100, 100, 100)) { Color = Red, CornerRadius = 0 });
            root.Add(new Label("words", new RectF(300, 100, 600, 80), "Loop layers") { FontSize = 40, Color = Color.White });
            return Draw(root, w, h);
        }

        var small = Frame(1280, 720);
        var large = Frame(2560, 1440);

        // At twice the size the pad covers pixels 200 to 400. (390, 390) is red only if the pad
        // was scaled, and (150, 150) would be red only if it had been left at its canvas position.
        Pixels.Near(Red, large.At(390, 390));
        Pixels.Near(Background, large.At(150, 150));
        int inkSmall = small.InkWidth(new RectF(300, 100, 600, 80), Background);
        int inkLarge = large.InkWidth(new RectF(600, 200, 1200, 160), Background);
        // Text follows the canvas scale, so it is laid out at the larger size rather than left small.
        Assert.InRange(inkLarge, inkSmall * 2 - 8, inkSmall * 2 + 8);
    }

    [SdlTheory]
    [InlineData(RendererChoice.Sdl, 1000, 700)]
    [InlineData(RendererChoice.Surface, 1000, 700)]      // 0.78×: nothing of it falls on whole pixels by itself
    [InlineData(RendererChoice.Surface, 1500, 900)]
    [InlineData(RendererChoice.Surface, 1920, 1080)]
    public void Rounded_shapes_are_filled_without_cracks_at_any_scale(RendererChoice renderer, int w, int h)
    {
        var root = Root();
        var shapes = new Widget[]
        {
            root.Add(new Button("pad", new RectF(101, 103, 187, 229), "") { Color = Red, CornerRadius = 23 }),
            root.Add(new Panel("card", new RectF(331, 97, 301, 177)) { Background = Blue, Border = Blue, BorderWidth = 3, CornerRadius = 17 }),
            root.Add(new Image("dot", new RectF(701, 101, 121, 121)) { Color = Green, Round = true, FillAmount = 1 }),
        };
        // Matched to shapes by index, so both arrays must keep the same order. The card's border
        // has the colour of its fill, so a gap between the two shows up as well.
        var colours = new[] { Red, Blue, Green };

        var px = Draw(root, w, h, renderer: renderer);

        float scale = Math.Min(w / 1280f, h / 720f);
        for (int i = 0; i < shapes.Length; i++)
        {
            // Inside the curves, by a pixel's margin, every pixel is the fill: a seam between the
            // pieces a shape is drawn from would show as a line of background.
            var c = shapes[i].Rect;
            // For a circle, the largest square inside it starts about 0.146 of the width from each
            // side, so 0.15 stays just within. For the others, 25 is more than either corner
            // radius, 23 and 17.
            float inset = shapes[i] is Image ? c.W * 0.15f : 25;
            // Converts to window pixels, then takes one pixel off each side: the start moves by 1
            // and the size shrinks by 2. Softened edge pixels therefore stay out of the count.
            var inner = new RectF((c.X + inset) * scale + 1, (c.Y + inset) * scale + 1, (c.W - 2 * inset) * scale - 2, (c.H - 2 * inset) * scale - 2);
            Assert.True(px.CountDiffering(inner, colours[i]) == 0, $"{shapes[i].Name} at {w}x{h}: {px.CountDiffering(inner, colours[i])} pixels inside it are not its colour");
        }
    }

    [SdlTheory]
    [InlineData(1280, 720)]     // 1×
    [InlineData(1920, 1080)]    // 1.5×: every odd canvas coordinate lands on a half pixel
    [InlineData(2560, 1440)]    // 2×
    [InlineData(1024, 768)]     // 0.8×, the canvas taller than the reference
    public void Straight_edges_and_borders_fall_on_whole_pixels_at_every_scale(int w, int h)
    {
        // The odd coordinates are deliberate test values: 101 becomes 151.5 at 1.5x and 80.8 at
        // 0.8x, so an edge left where the scale puts it would be blended over two pixels.
        var root = Root();
        var panel = root.Add(new Panel("card", new RectF(101, 101, 201, 121)) { Background = Red, Border = Green, BorderWidth = 1, CornerRadius = 0 });
        var button = root.Add(new Button("pad", new RectF(341, 101, 101, 101)) { Color = Blue, CornerRadius = 0 });
        var bar = root.Add(new Image("bar", new RectF(501, 121, 201, 61)) { Color = Green, Track = Blue, FillAmount = 0.5f, CornerRadius = 0 });

        var px = Draw(root, w, h);
        float scale = Math.Min(w / 1280f, h / 720f);

        // Across every straight edge, each pixel is one of the colours meant to be there, never a blend of two.
        void Across(RectF canvas, params Color[] meant)
        {
            var r = new RectF(canvas.X * scale, canvas.Y * scale, canvas.W * scale, canvas.H * scale);
            var spots = new List<(int X, int Y)>();
            // Takes seven pixels across each of the four edges, from three before to three after,
            // along the lines through the middle of the shape. That leaves room for an edge to be
            // rounded either way.
            for (int d = -3; d <= 3; d++)
            {
                spots.Add(((int)r.X + d, (int)r.CenterY));
                spots.Add(((int)r.Right + d, (int)r.CenterY));
                spots.Add(((int)r.CenterX, (int)r.Y + d));
                spots.Add(((int)r.CenterX, (int)r.Bottom + d));
            }
            foreach (var (x, y) in spots)
            {
                var c = px.At(x, y);
                Assert.True(meant.Any(m => Pixels.Distance(m, c) <= 12), $"at {x},{y} ({w}x{h}) a blend {c} instead of one of {string.Join(", ", meant)}");
            }
        }
        Across(panel.Rect, Background, Green, Red);
        Across(button.Rect, Background, Blue);
        // Both bar colours are allowed at every spot. At half fill the boundary falls at 501 +
        // 100.5 = 601.5, the same as the centre line used for the top and bottom edges.
        Across(bar.Rect, Background, Blue, Green);

        // The border is whole pixels wide, at least one, however the canvas scales.
        int border = 0;
        // Scans eight pixels from two before the panel's left edge, where only the border is
        // green. The count may reach 1 at 0.8x and 1x, and 2 at 1.5x and 2x.
        for (int x = (int)(panel.Rect.X * scale) - 2; x < (int)(panel.Rect.X * scale) + 6; x++)
            if (Pixels.Distance(px.At(x, (int)(panel.Rect.CenterY * scale)), Green) <= 12) border++;
        Assert.InRange(border, 1, (int)MathF.Ceiling(scale));
    }

    [SdlFact]
    public void Text_at_one_and_a_half_times_is_rasterised_at_its_pixel_size_not_scaled_up()
    {
        // The same words at 1.5× (21 canvas units: 31.5 px) and at 1× drawn 1.5 times as large must
        // be the same pixels: glyphs made at the size they are shown, on whole pixels.
        Pixels Frame(int w, int h, RectF rect, float size)
        {
            var root = Root();
            root.Add(new Label("words", rect, "Loop layers Rg") { FontSize = size, Color = Color.White });
            return Draw(root, w, h);
        }
        var scaled = Frame(1920, 1080, new RectF(100, 100, 600, 80), 21);
        // Each number is 1.5 times its partner above: 100 becomes 150, 600 becomes 900, 80 becomes
        // 120 and 21 becomes 31.5. Both labels therefore cover the same window pixels.
        var direct = Frame(1280, 720, new RectF(150, 150, 900, 120), 31.5f);

        var box = new RectF(150, 150, 900, 120);
        // Two blank pictures would match perfectly, so text must be shown to exist before the
        // comparison means anything.
        Assert.True(scaled.InkWidth(box, Background) > 200, "no text drawn at 1.5×");
        int differing = 0;
        for (int y = (int)box.Y; y < (int)box.Bottom; y++)
            for (int x = (int)box.X; x < (int)box.Right; x++)
                if (Pixels.Distance(scaled.At(x, y), direct.At(x, y)) > 6) differing++;
        Assert.Equal(0, differing);
    }

    [SdlTheory]
    [InlineData(FillDirection.Horizontal, 0.5f)]
    [InlineData(FillDirection.Vertical, 0.25f)]
    public void An_image_fills_its_part_in_colour_and_the_rest_in_its_track(FillDirection direction, float amount)
    {
        var root = Root();
        var rect = new RectF(100, 100, 400, 400);
        root.Add(new Image("bar", rect) { Color = Green, Track = Blue, Fill = direction, FillAmount = amount, CornerRadius = 0 });

        var px = Draw(root);

        if (direction == FillDirection.Horizontal)
        {
            // Probes ten pixels to either side of the boundary. Half of 400 puts it at x = 300,
            // with colour to the left and track to the right.
            Pixels.Near(Green, px.At(rect.X + rect.W * amount - 10, rect.CenterY));
            Pixels.Near(Blue, px.At(rect.X + rect.W * amount + 10, rect.CenterY));
        }
        else
        {
            // A vertical fill rises from the bottom: a quarter of 400 puts the boundary at y = 500
            // - 100 = 400, so 410 is filled and 390 is track.
            Pixels.Near(Green, px.At(rect.CenterX, rect.Bottom - rect.H * amount + 10));
            Pixels.Near(Blue, px.At(rect.CenterX, rect.Bottom - rect.H * amount - 10));
        }
    }

    public static TheoryData<ButtonTransition, bool, bool, string> ButtonLooks => new()
    {
        { ButtonTransition.SpriteSwap, true, true, "pressed" },
        { ButtonTransition.SpriteSwap, true, false, "normal" },
        { ButtonTransition.None, true, true, "normal" },     // no press feedback: held looks like idle
        { ButtonTransition.SpriteSwap, false, false, "disabled" },
    };

    [SdlTheory]
    [MemberData(nameof(ButtonLooks))]
    public void A_button_shows_its_pressed_and_disabled_looks(ButtonTransition transition, bool interactable, bool held, string look)
    {
        var root = Root();
        var b = root.Add(new Button("pad", new RectF(100, 100, 200, 200))
        {
            Color = Red,
            PressedColor = Green,
            DisabledColor = new Color(90, 90, 90),
            Transition = transition,
            Interactable = interactable,
        });
        // The press goes to the root before drawing, and the renderer picks it up from the
        // widget's state. (200, 200) is the middle of the pad.
        if (held) root.PointerDown(1, 200, 200);

        var px = Draw(root);

        var expected = look switch { "pressed" => Green, "disabled" => b.DisabledColor, _ => Red };
        Pixels.Near(expected, px.At(200, 200));
        // The pressed look sits slightly inset: its outermost pixel row shows the background.
        Pixels.Near(look == "pressed" ? Background : expected, px.At(200, 100));
    }

    [SdlFact]
    public void Without_a_font_text_is_skipped_and_reported_once()
    {
        var log = new Logs();
        var root = Root();
        root.Add(new Label("words", new RectF(100, 100, 400, 100), "Nothing to see"));
        root.Add(new Button("pad", new RectF(600, 100, 200, 100), "Start") { Color = Red });

        // The two extra draws and the one in Draw make three frames with two texts each, yet the
        // log may hold only one line about the font.
        var px = Draw(root, log: log, fonts: (null, null), beforeRead: w =>
        {
            w.Draw(root);
            w.Draw(root);
        });

        Pixels.Near(Background, px.At(300, 150));
        Pixels.Near(Red, px.At(700, 150));
        Assert.Single(log.ErrorLines, l => l.Contains("font"));
    }

    [SdlFact]
    public void A_file_that_is_not_a_font_is_reported_and_drawing_goes_on()
    {
        var log = new Logs();
        var bogus = Path.Combine(Directory.CreateTempSubdirectory("paddeck-font-").FullName, "broken.ttf");
        File.WriteAllBytes(bogus, new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 });
        var root = Root();
        root.Add(new Label("words", new RectF(100, 100, 400, 100), "Nothing to see"));

        var px = Draw(root, log: log, fonts: (bogus, null));

        // The label's area stays background and the draw returns normally, so an unreadable font
        // costs the text but not the frame.
        Pixels.Near(Background, px.At(300, 150));
        Assert.Contains(log.ErrorLines, l => l.Contains("broken.ttf"));
    }
}
