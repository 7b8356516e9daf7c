using PadDeck.Components;
using PadDeck.Platform.UI;

namespace PadDeck.Scenes.Play;

// The output meter, a self-contained group at the foot of the looper column ("outputMeter"), and
// the notice in the hint's place under the pads that says when no sound device plays ("outputNotice").
public static partial class PlayScene
{
    /// <summary>Where the meter group sits; one rectangle, so a new layout moves it whole.</summary>
    public static readonly RectF OutputMeterArea = new(PlayLayout.Looper.X + 20, PlayLayout.Looper.Bottom - 64, PlayLayout.Looper.W - 40, 44);

    static partial void BuildOutput(PlaySceneContext ctx)
    {
        var t = ctx.Theme;
        var meter = ctx.Scene.Add(new OutputMeter
        {
            quietColor = t.Accent,
            loudColor = Color.Hex(0xF0BE3C),
            clipColor = t.Danger,
            clipOffColor = t.Border,
        });

        var a = OutputMeterArea;
        var group = ctx.Main.Add(new Widget("outputMeter", a));
        group.Add(InstrumentStyle.Text(t, "outputMeterCaption", new RectF(0, 0, 70, a.H), "Output", 15, dim: true));
        meter.level = group.Add(new Image("outputLevel", new RectF(74, a.H / 2 - 7, a.W - 74 - 34, 14))
        {
            Color = t.Accent, Track = t.SurfaceRaised, FillAmount = 0, CornerRadius = 7,
        });
        meter.clipLight = group.Add(new Image("outputClip", new RectF(a.W - 22, a.H / 2 - 9, 18, 18)) { Color = t.Border, Round = true });

        // In the hint's place under the pads: the banks, the pads and the sound chooser stay in
        // reach while no device plays, and the hint is what the player can best do without.
        var hint = PadsHintArea(ctx.Tall);
        var notice = ctx.Overlays.Add(new Panel("outputNotice", new RectF(PlayLayout.Centre.X + hint.X, PlayLayout.Centre.Y + hint.Y, hint.W, hint.H))
        {
            Background = t.SurfaceRaised, Border = t.Danger, BorderWidth = 2, CornerRadius = 14, Active = false,
        });
        meter.notice = notice;
        meter.hint = ctx.PadsHint;
        meter.noticeText = notice.Add(InstrumentStyle.Text(t, "outputNoticeText", new RectF(12, 2, hint.W - 12 - 104, hint.H - 4), "", 14));
        meter.retry = notice.Add(InstrumentStyle.Action(t, "outputRetry", new RectF(hint.W - 98, 4, 92, hint.H - 8), "Retry", primary: true));
    }
}
