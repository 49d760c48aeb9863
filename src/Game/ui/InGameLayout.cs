/*
 * Builds the screen shown during play and reports which parts of the HUD cover the field at the
 * moment. Build and BuildRevive run once and hand their objects to CanvasScript and InGameScript,
 * which drive them afterwards. The progress bar joins the counter and level text in ig.hudParts,
 * the list VisibleHudRects measures on each call. The hint's finger moves by itself through
 * XDragInstruct.
 */
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The in-game screen: the progress fill under the level text, the hint, praise words and the revive prompt.</summary>
public static class InGameLayout
{
    /// <summary>
    /// The canvas rectangles (units, y down) of the HUD parts shown right now: the level text, the
    /// coin counter, the progress fill and, once it is up, the fever bar. Cleared first.
    /// </summary>
    public static void VisibleHudRects(List<RectF> into)
    {
        into.Clear();
        // Without an in-game screen the list stays empty; without a fever bar it holds just the
        // hudParts that are shown.
        if (InGameScript.Instance is not { } ig) return;
        foreach (var r in ig.hudParts) AddIfShown(r, into);
        if (RageRunScript.Instance?.bar is not { } fever) return;
        if (fever.root.GetComponent<UIRect>() is { } bar) AddIfShown(bar, into);
        // The fist overhangs the bar's left end, so the bar's own rectangle does not cover it.
        AddIfShown(fever.fist, into);
    }

    private static void AddIfShown(UIRect r, List<RectF> into)
    {
        // Checks the whole parent chain: a part that is itself active under a hidden screen is
        // left out.
        if (!r.Owner.ActiveInHierarchy) return;
        var m = r.LocalToCanvas;
        var box = r.Rect;
        var a = Vector2.Transform(box.Min, m);
        var b = Vector2.Transform(box.Max, m);
        // Scaling by a negative factor can swap the corners: (10, 0) and (0, 5) become the box
        // from (0, 0) to (10, 5).
        into.Add(RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b)));
    }

    /// <summary>How far the hint's finger slides either side of the middle, canvas units: a swipe's width.</summary>
    public const float DragSwing = 240f;

    public static void Build(UIRect root, CanvasScript cs, InGameScript ig)
    {
        var screen = UiKit.Fill(root, "InGame");
        cs.InGame = screen.Owner;

        var size = HudLayout.ProgressSize;
        var bar = UiKit.Panel(screen, "Progress", UiKit.Top, new Vector2(0f, HudLayout.ProgressY), size, UiArt.ProgressBack, size.Y / 2f);
        // The inset of 4 leaves 26 - 8 = 18 of height, and the radius 13 - 4 = 9 is half of that,
        // so the fill's ends follow the track's.
        var fill = UiKit.Image(UiKit.Fill(bar.Rect()!, "Fill").Stretch(4f, 4f, 4f, 4f), UiArt.ProgressFill, ImageShape.Rounded, size.Y / 2f - 4f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        cs.fill = fill;
        // The track is registered, not the fill, so the measured area keeps its full width at any
        // progress.
        ig.hudParts.Add(bar.Rect()!);

        var hint = UiKit.Node(screen, "Pointer").Place(UiKit.Bottom, new Vector2(0f, -260f), new Vector2(900f, 300f));
        // XDragInstruct writes x alone, so the y of 70 set here stays. The finger starts in the
        // middle (x 0), is at 240 after 30 frames and at -240 after 90.
        var drag = UiKit.Hand(hint, "Hand", UiKit.Top, new Vector2(0f, 70f), 140f).Owner.AddComponent<XDragInstruct>();
        (drag.left, drag.right) = (-DragSwing, DragSwing);
        UiKit.Label(hint, "Text", "HOLD TO RUN\nLET GO TO THROW", 60f, UiKit.Bottom, new Vector2(0f, -40f), new Vector2(880f, 150f)).Localized();
        cs.inGamePointer = hint.Owner;

        var words = UiKit.Fill(screen, "Words");
        foreach (var w in PraiseWords.Words)
        {
            var t = UiKit.Label(words, w, w, PraiseWords.FontSize, UiKit.TopLeft, Vector2.Zero, new Vector2(760f, 170f), PraiseWords.Color);
            t.OutlineColor = PraiseWords.Outline;
            t.OutlineWidth = PraiseWords.OutlineWidth;
            // Anchored top left with a centred pivot, a word's position is its centre measured
            // from the screen's corner, the form HudLayout.InPlayArea takes and returns.
            t.Rect()!.Pivot = UiKit.Center;
            t.Owner.SetActive(false);
        }
        cs.words = words.Transform;

        // Added last so the prompt draws over the progress bar, the hint and the words.
        BuildRevive(screen, cs, ig);
    }

    private static void BuildRevive(UIRect screen, CanvasScript cs, InGameScript ig)
    {
        var panel = UiKit.Blocker(screen, "Revive", UiArt.Shade).Rect()!;
        UiKit.Label(panel, "Title", "KEEP GOING?", UiArt.TitleFont, UiKit.Top, new Vector2(0f, 430f), new Vector2(960f, 160f)).Localized();

        var ring = UiKit.At(panel, "Ring", UiKit.Center, new Vector2(0f, -150f), new Vector2(440f, 440f));
        var back = UiKit.Image(ring, Rgba.White.WithAlpha(0.18f), ImageShape.Ring);
        back.RingThickness = 40f;
        var front = UiKit.Image(UiKit.Fill(ring, "Fill"), UiArt.Loss, ImageShape.Ring);
        front.RingThickness = 40f;
        front.FillMethod = FillMethod.Radial360;
        // InGameScript.ReviveProcess sets this fill and the seconds each frame; the faint ring
        // behind keeps the full circle visible as it empties.
        ig.reviveFill = front;
        ig.reviveCountdown = UiKit.Label(ring, "Seconds", "3", 220f, UiKit.Center, Vector2.Zero, new Vector2(300f, 260f));

        // The leading spaces leave room for the play icon; Localization.Apply keeps them in front
        // of the translation.
        var revive = UiKit.Button(panel, "ReviveButton", "    REVIVE", UiKit.Center, new Vector2(0f, 300f), new Vector2(640f, 190f), UiArt.Good, ig.ShowRV, 84f);
        UiKit.Icon(revive.Rect!, "Play", UiIcons.Play, new Vector2(0f, 0.5f), new Vector2(120f, -6f), 84f);
        ig.reviveButton = revive.Transform;
        revive.Localized();
        UiKit.Label(panel, "Note", "a short sponsor break", 46f, UiKit.Center, new Vector2(0f, 440f), new Vector2(800f, 70f), Rgba.White.WithAlpha(0.85f)).Localized();

        var retry = UiKit.Button(panel, "NoThanks", "NO THANKS", UiKit.Center, new Vector2(0f, 620f), new Vector2(460f, 130f), UiArt.Pill, cs.NoThanksRevive, 56f);
        retry.Localized();
        // Starts hidden because ShowRestartButton activates it and grows it from zero scale.
        retry.Owner.SetActive(false);
        ig.retryButton = retry.Owner;

        panel.Owner.SetActive(false);
        ig.reviveT = panel.Owner;
    }
}
