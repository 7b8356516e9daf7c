using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Play;

// How the play screen spreads over a window of another shape than the 1280×720 it is laid out
// for: the top bar spans the width with its parts at the left, centre and right; the deck and
// looper columns keep to their edges and grow in height; the instrument stays in the middle.
// Decided by where each part sits, so parts added later follow their neighbours.
public static partial class PlayScene
{
    private static void AnchorToWindow(PlaySceneContext ctx)
    {
        foreach (var layer in new[] { ctx.Main, ctx.Overlays })
            foreach (var part in layer.Children)
            {
                var (x, y) = RegionAnchors(part.DesignRect);
                part.Anchored(x, y);
                if (y == Anchor.Stretch && x != Anchor.Stretch) PinToColumn(part);
            }
    }

    private static (Anchor X, Anchor Y) RegionAnchors(RectF r)
    {
        const float w = UiRoot.CanvasWidth, h = UiRoot.CanvasHeight;
        var bar = PlayLayout.TopBar;
        var x = r.W >= w ? Anchor.Stretch
            : r.Right <= PlayLayout.Centre.X + 1 ? Anchor.Start
            : r.X >= PlayLayout.Centre.Right - 1 ? Anchor.End
            : Anchor.Center;
        Anchor y;
        if (r.H >= h) y = Anchor.Stretch;
        else if (r.Bottom <= bar.Bottom) y = Anchor.Start;
        else if (x == Anchor.Center || x == Anchor.Stretch) y = Anchor.Center;
        // A side column's tall card grows with the window; what sits under it keeps to the bottom.
        else if (r.Y <= PlayLayout.Deck.Y + 1 && r.H >= 400) y = Anchor.Stretch;
        else y = r.CenterY > h * 0.75f ? Anchor.End : Anchor.Start;
        return (x, y);
    }

    /// <summary>A card that grows in height keeps its contents at the top, and its last row at the bottom.</summary>
    private static void PinToColumn(Widget card)
    {
        float h = card.DesignRect.H;
        foreach (var c in card.Children)
            c.Anchored(Anchor.Start, c.DesignRect.CenterY > h * 0.85f ? Anchor.End : Anchor.Start);
    }
}
