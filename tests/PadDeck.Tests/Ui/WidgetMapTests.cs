/*
 * Checks the JSON description of the widget tree by serialising a small tree and reading it back
 * as LiveWidget entries, so names, order, text escaping and coordinates are all tested through the
 * round trip.
 */
using System.Text.Json;
using PadDeck.Platform.UI;
using PadDeck.Tests.RealHost;

namespace PadDeck.Tests.Ui;

public class WidgetMapTests
{
    [Fact]
    public void The_map_lists_shown_widgets_in_output_pixels_with_their_texts_and_leaves_hidden_ones_out()
    {
        var root = new UiRoot();
        var bar = root.Add(new Panel("bar", new RectF(100, 50, 400, 80)));
        bar.Add(new Button("RECODE_STATE_CHACKER", new RectF(10, 20, 120, 40), "Record") { SubText = "00.00:00:03" });
        bar.Add(new Label("hint", new RectF(200, 0, 100, 30), "hold \"A\"\nfor 3 s"));
        var hidden = root.Add(new Panel("Do_you_want_to_recode", new RectF(0, 0, 10, 10)) { Active = false });
        // This button is active itself; it must be missing from the map because its parent is
        // hidden.
        hidden.Add(new Button("yes", new RectF(0, 0, 5, 5), "Yes"));

        // Twice the canvas, shifted: the map is in the output's pixels, not in canvas units.
        var json = WidgetMap.Json(root, r => new RectF(r.X * 2 + 7, r.Y * 2, r.W * 2, r.H * 2));
        var map = JsonSerializer.Deserialize<List<LiveWidget>>(json)!;

        Assert.Equal(new[] { "bar", "RECODE_STATE_CHACKER", "hint" }, map.Select(w => w.Name));
        var record = map[1];
        // The button's canvas position is 100+10 by 50+20, so x becomes 110·2+7 = 227 and y 70·2 =
        // 140, with the size doubled to 240 by 80.
        Assert.Equal(new RectF(227, 140, 240, 80), record.Rect);
        Assert.Equal("Record\n00.00:00:03", record.Text);
        Assert.Equal(("Button", "bar"), (record.Kind, record.Parent));
        Assert.Equal("hold \"A\"\nfor 3 s", map[2].Text);
    }
}
