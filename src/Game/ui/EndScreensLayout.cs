using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The complete screen with its award, unlock card and offers; the fail screen with its retry.</summary>
public static class EndScreensLayout
{
    public static void Build(UIRect root, CanvasScript cs)
    {
        BuildComplete(root, cs);
        BuildFail(root, cs);
    }

    private static void BuildComplete(UIRect root, CanvasScript cs)
    {
        var screen = UiKit.Fill(root, "Complete");
        cs.Complete = screen.Owner;
        UiKit.Image(screen, UiArt.Shade.WithAlpha(0.35f), ImageShape.Rect);
        UiKit.Label(screen, "Title", "COMPLETE!", 136f, UiKit.Top, new Vector2(0f, 450f), new Vector2(960f, 170f), UiArt.Primary);
        cs.earned = CoinRow(screen, "Earned", 610f);

        BuildUnlock(screen, cs);

        var mult = UiKit.At(screen, "Multiplier", UiKit.Top, new Vector2(0f, 1440f), new Vector2(660f, 180f));
        var multImg = UiKit.Image(mult, UiArt.Primary, ImageShape.Rounded, 42f);
        multImg.LowerEdge = UiArt.LowerEdge;
        mult.Owner.AddComponent<UIButton>().OnClick += cs.ShowCoinMultiplierRV;
        UiKit.Icon(mult, "Play", UiIcons.Play, new Vector2(0f, 0.5f), new Vector2(90f, -6f), 76f, UiArt.CardText);
        var amount = UiKit.Label(mult, "Amount", "0", 92f, UiKit.Center, new Vector2(10f, -6f), new Vector2(330f, 120f));
        UiKit.Coin(mult, "Coin", new Vector2(1f, 0.5f), new Vector2(-90f, -6f), 84f);
        var badge = UiKit.At(mult, "Badge", UiKit.TopRight, new Vector2(10f, -20f), new Vector2(120f, 120f), UiKit.TopRight);
        UiKit.Image(badge, UiArt.Secondary, ImageShape.Circle);
        UiKit.Label(badge, "X3", "x3", 60f, UiKit.Center, new Vector2(0f, -2f), new Vector2(100f, 80f));
        cs.multiplierText = amount;
        cs.multiplierButton = mult.Transform;
        mult.Owner.SetActive(false);

        var next = UiKit.At(screen, "NextButtons", UiKit.Top, new Vector2(0f, 1660f), new Vector2(520f, 160f));
        var nextButton = UiKit.Button(next, "Next", "NEXT", UiKit.Center, Vector2.Zero, new Vector2(520f, 160f), UiArt.Secondary, cs.NextRVOffer);
        nextButton.Owner.SetActive(false);
        var alt = UiKit.Node(next, "Spare");
        alt.Owner.SetActive(false);
        cs.nextButtons = next.Transform;
        cs.nextButton = nextButton.Owner;
        cs.nextButtonAlt = alt.Owner;
    }

    /// <summary>The unlock panel: a turning glow behind a card that fills towards the next ball.</summary>
    private static void BuildUnlock(UIRect screen, CanvasScript cs)
    {
        var panel = UiKit.At(screen, "Unlocking", UiKit.Top, new Vector2(0f, 720f), new Vector2(820f, 620f), UiKit.Top);
        var glow = UiKit.Icon(panel, "Glow", UiIcons.Rays, UiKit.Top, new Vector2(0f, 230f), 1040f, UiArt.Gold.WithAlpha(0.85f));
        glow.Owner.SetActive(false);

        var card = UiKit.Panel(panel, "Card", UiKit.Top, new Vector2(0f, 0f), new Vector2(560f, 470f), UiArt.Card, 40f).Rect()!;
        card.Pivot = UiKit.Top;
        var inset = UiKit.Panel(card, "Inset", UiKit.Top, new Vector2(0f, 140f), new Vector2(230f, 230f), UiArt.CardInset, 115f);
        var icon = UiKit.Image(UiKit.Fill(inset.Rect()!, "Ball").Stretch(22f, 22f, 22f, 22f), BallArt.ItemColor(1), ImageShape.Circle);
        cs.unlockIcon = icon;
        cs.unlockTitle = UiKit.Label(card, "Name", "NEW BALL", 56f, UiKit.Top, new Vector2(0f, 296f), new Vector2(500f, 80f), UiArt.CardText, outline: false);

        var bar = UiKit.Panel(card, "Bar", UiKit.Bottom, new Vector2(-75f, -50f), new Vector2(320f, 56f), UiArt.CardInset, 28f);
        var fill = UiKit.Image(UiKit.Fill(bar.Rect()!, "Fill").Stretch(6f, 6f, 6f, 6f), UiArt.Good, ImageShape.Rounded, 22f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        cs.itemfill = fill;
        var pct = UiKit.Label(card, "Percent", "0%", 54f, UiKit.Bottom, new Vector2(180f, -50f), new Vector2(150f, 70f), UiArt.CardText, outline: false);
        cs.progPercent = pct;
        cs.progPercentParent = card.Owner;
        cs.unlockCard = card.Owner;

        // Under the card; the use button takes the multiplier offer's place, which it only shares when that is gone.
        var text = UiKit.Label(panel, "Unlocked", "UNLOCKED!", 100f, UiKit.Top, new Vector2(0f, 545f), new Vector2(760f, 140f), UiArt.Primary);
        text.Owner.SetActive(false);
        var use = UiKit.Button(panel, "Use", "USE IT", UiKit.Top, new Vector2(0f, 720f), new Vector2(560f, 170f), UiArt.Good, cs.UseUnlockedItem, 80f);
        use.Owner.SetActive(false);

        cs.unlocking = panel.Transform;
        cs.unlockGlow = glow.Owner;
        cs.celebrationText = text.Owner;
        cs.useButton = use.Owner;
        panel.Owner.SetActive(false);
    }

    private static void BuildFail(UIRect root, CanvasScript cs)
    {
        var screen = UiKit.Fill(root, "Fail");
        cs.Fail = screen.Owner;
        UiKit.Image(screen, UiArt.Shade.WithAlpha(0.45f), ImageShape.Rect);
        UiKit.Label(screen, "Title", "LEVEL FAILED", 130f, UiKit.Top, new Vector2(0f, 560f), new Vector2(980f, 170f), UiArt.Loss);
        var kept = CoinRow(screen, "Kept", 760f);
        cs.failEarnedText = kept;
        cs.failEarned = kept.Transform.Parent!.Owner;
        cs.failEarned.SetActive(false);
        UiKit.Button(screen, "Retry", "RETRY", UiKit.Top, new Vector2(0f, 1400f), new Vector2(620f, 190f), UiArt.Primary, cs.ReloadWithAds, 92f);
    }

    /// <summary>"+ coins" with a coin: the amount text is returned, its row is its parent.</summary>
    private static UIText CoinRow(UIRect parent, string name, float y)
    {
        var row = UiKit.At(parent, name, UiKit.Top, new Vector2(0f, y), new Vector2(460f, 130f));
        UiKit.Image(row, UiArt.Pill, ImageShape.Rounded, 65f);
        UiKit.Label(row, "Plus", "+", 90f, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(80f, 110f), UiArt.Gold);
        var amount = UiKit.Label(row, "Amount", "0", 90f, UiKit.Center, new Vector2(-10f, 0f), new Vector2(240f, 110f), UiArt.Gold);
        UiKit.Coin(row, "Coin", new Vector2(1f, 0.5f), new Vector2(-70f, 0f), 90f);
        return amount;
    }
}
