/*
 * Builds the two end-of-level screens once, as a tree of UI objects under a given root, and wires
 * them to the scene's CanvasScript. Each builder stores in cs the objects that change later
 * (amounts, fill, buttons, panels) and hooks the buttons to cs methods, so cs must exist before
 * Build runs. Nothing here updates after building: amounts start at "0", and the optional parts
 * start inactive until other code turns them on. The two screen objects themselves are not
 * switched off here. Positions are canvas units with y growing downwards from the anchor.
 */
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

    // The complete screen keeps to the lower part of the view: the camera frames the hit target
    // in the upper part, and the title must not sit on it.
    private const float CompleteTitleY = 800f, EarnedY = 950f, UnlockTop = 1020f, MultiplierY = 1610f, NextY = 1785f;

    private static void BuildComplete(UIRect root, CanvasScript cs)
    {
        // Later children draw over earlier ones, so the shade goes in first and the title, coins,
        // unlock panel and buttons follow it.
        var screen = UiKit.Fill(root, "Complete");
        cs.Complete = screen.Owner;
        UiKit.Image(screen, UiArt.Shade.WithAlpha(0.35f), ImageShape.Rect);
        UiKit.Label(screen, "Title", "COMPLETE!", 136f, UiKit.Top, new Vector2(0f, CompleteTitleY), new Vector2(960f, 160f), UiArt.Primary).Localized();
        cs.earned = CoinRow(screen, "Earned", EarnedY);

        BuildUnlock(screen, cs);
        BuildMultiplier(screen, cs);

        // The holder stays active while both of its children start inactive, so cs can place or
        // scale nextButtons as one and still choose which child shows.
        var next = UiKit.At(screen, "NextButtons", UiKit.Top, new Vector2(0f, NextY), new Vector2(520f, 150f));
        var nextButton = UiKit.Button(next, "Next", "NEXT", UiKit.Center, Vector2.Zero, new Vector2(520f, 150f), UiArt.Secondary, cs.NextRVOffer);
        nextButton.Localized();
        nextButton.Owner.SetActive(false);
        var alt = UiKit.Node(next, "Spare");
        alt.Owner.SetActive(false);
        cs.nextButtons = next.Transform;
        cs.nextButton = nextButton.Owner;
        cs.nextButtonAlt = alt.Owner;
    }

    /// <summary>The coin-multiplier offer: play mark, the tripled amount with its coin, and an "x3" badge on the corner, clear of the coin.</summary>
    private static void BuildMultiplier(UIRect screen, CanvasScript cs)
    {
        var mult = UiKit.At(screen, "Multiplier", UiKit.Top, new Vector2(0f, MultiplierY), new Vector2(660f, 170f));
        var multImg = UiKit.Image(mult, UiArt.Primary, ImageShape.Rounded, 42f);
        multImg.LowerEdge = UiArt.LowerEdge;
        // This offer is put together from an image and a UIButton instead of UiKit.Button, because
        // it carries an icon, a number, a coin and a badge in place of one caption.
        mult.Owner.AddComponent<UIButton>().OnClick += cs.ShowCoinMultiplierRV;
        UiKit.Icon(mult, "Play", UiIcons.Play, new Vector2(0f, 0.5f), new Vector2(90f, -6f), 76f, UiArt.CardText);
        var amount = UiKit.Label(mult, "Amount", "0", 92f, new Vector2(0f, 0.5f), new Vector2(410f, -6f), new Vector2(250f, 120f));
        // With the pivot on the right edge, x 410 is where the number ends, so a longer amount
        // grows to the left and keeps its distance from the coin at 468.
        amount.Rect()!.Pivot = new Vector2(1f, 0.5f);
        amount.AlignH = TextAlignH.Right;
        UiKit.Coin(mult, "Coin", new Vector2(0f, 0.5f), new Vector2(468f, -6f), 84f);
        var badge = UiKit.At(mult, "Badge", UiKit.TopRight, new Vector2(-20f, 14f), new Vector2(116f, 116f));
        UiKit.Image(badge, UiArt.TextOutline, ImageShape.Circle);
        // The face is inset by 6 on each side of the 116 badge, a 104 circle that leaves a rim 6
        // wide of the darker one showing as an outline.
        UiKit.Image(UiKit.Fill(badge, "Face").Stretch(6f, 6f, 6f, 6f), UiArt.Secondary, ImageShape.Circle);
        UiKit.Label(badge, "X3", "x3", 58f, UiKit.Center, new Vector2(0f, -2f), new Vector2(96f, 76f));
        // Only the number is handed over; "x3" is fixed text. Whoever writes multiplierText must
        // put in the amount already multiplied, and must keep it in step with the badge.
        cs.multiplierText = amount;
        cs.multiplierButton = mult.Transform;
        mult.Owner.SetActive(false);
    }

    /// <summary>The unlock panel: a turning glow behind a card that fills towards the next ball.</summary>
    private static void BuildUnlock(UIRect screen, CanvasScript cs)
    {
        // The top pivot puts the panel's upper edge at UnlockTop, so a child's y plus 1020 is its
        // y on the screen.
        var panel = UiKit.At(screen, "Unlocking", UiKit.Top, new Vector2(0f, UnlockTop), new Vector2(820f, 520f), UiKit.Top);
        // Added before the card so that it draws behind it; at 900 across it shows on all sides of
        // the 540 by 390 card.
        var glow = UiKit.Icon(panel, "Glow", UiIcons.Rays, UiKit.Top, new Vector2(0f, 190f), 900f, UiArt.Gold.WithAlpha(0.85f));
        glow.Owner.SetActive(false);

        var card = UiKit.Panel(panel, "Card", UiKit.Top, new Vector2(0f, 0f), new Vector2(540f, 390f), UiArt.Card, 40f).Rect()!;
        card.Pivot = UiKit.Top;
        cs.unlockIcon = UiKit.Icon(card, "Ball", ShopIcons.Item(1), UiKit.Top, new Vector2(0f, 125f), 200f);
        cs.unlockTitle = UiKit.Label(card, "Name", "NEW BALL", 52f, UiKit.Top, new Vector2(0f, 265f), new Vector2(480f, 70f), UiArt.CardText, outline: false).Localized();

        var bar = UiKit.Panel(card, "Bar", UiKit.Bottom, new Vector2(-70f, -48f), new Vector2(320f, 52f), UiArt.CardInset, 26f);
        // The inset leaves 52 - 12 = 40 of height, so a radius of 20 keeps the ends fully round;
        // change the bar's height and both radii have to follow.
        var fill = UiKit.Image(UiKit.Fill(bar.Rect()!, "Fill").Stretch(6f, 6f, 6f, 6f), UiArt.Good, ImageShape.Rounded, 20f);
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        cs.itemfill = fill;
        var pct = UiKit.Label(card, "Percent", "0%", 50f, UiKit.Bottom, new Vector2(175f, -48f), new Vector2(150f, 64f), UiArt.CardText, outline: false);
        cs.progPercent = pct;
        // progPercentParent and unlockCard are the same object, so hiding either one hides the
        // whole card with its icon, name, bar and percentage.
        cs.progPercentParent = card.Owner;
        cs.unlockCard = card.Owner;

        // Under the card; the use button takes the multiplier offer's place, which it only shares when that is gone.
        var text = UiKit.Label(panel, "Unlocked", "UNLOCKED!", 90f, UiKit.Top, new Vector2(0f, 450f), new Vector2(760f, 100f), UiArt.Primary);
        text.Localized();
        text.Owner.SetActive(false);
        // The offset cancels the panel's own: 1610 - 1020 = 590 below the panel's top, which is y
        // 1610 on the screen, the multiplier offer's place. It lies below the panel's 520 height,
        // yet still hides with the panel as its child.
        var use = UiKit.Button(panel, "Use", "USE IT", UiKit.Top, new Vector2(0f, MultiplierY - UnlockTop), new Vector2(560f, 170f), UiArt.Good, cs.UseUnlockedItem, 80f);
        use.Localized();
        use.Owner.SetActive(false);

        cs.unlocking = panel.Transform;
        cs.unlockGlow = glow.Owner;
        cs.celebrationText = text.Owner;
        cs.useButton = use.Owner;
        // Turning the panel on shows just the card; the glow, the "UNLOCKED!" text and the use
        // button have their own switches and stay off until each is activated.
        panel.Owner.SetActive(false);
    }

    private static void BuildFail(UIRect root, CanvasScript cs)
    {
        var screen = UiKit.Fill(root, "Fail");
        cs.Fail = screen.Owner;
        UiKit.Image(screen, UiArt.Shade.WithAlpha(0.45f), ImageShape.Rect);
        UiKit.Label(screen, "Title", "LEVEL FAILED", 130f, UiKit.Top, new Vector2(0f, 560f), new Vector2(980f, 170f), UiArt.Loss).Localized();
        var kept = CoinRow(screen, "Kept", 760f);
        cs.failEarnedText = kept;
        // The row, not the number, is what gets switched, so the plus sign, the pill and the coin
        // disappear together with the amount. This relies on CoinRow making the row the label's
        // direct parent.
        cs.failEarned = kept.Transform.Parent!.Owner;
        cs.failEarned.SetActive(false);
        UiKit.Button(screen, "Retry", "RETRY", UiKit.Top, new Vector2(0f, 1400f), new Vector2(620f, 190f), UiArt.Primary, cs.ReloadWithAds, 92f).Localized();
    }

    /// <summary>"+ coins" with a coin: the amount text is returned, its row is its parent.</summary>
    private static UIText CoinRow(UIRect parent, string name, float y)
    {
        // The plus sign and the coin are separate children, so callers write a bare number into
        // the returned label. The radius of 65 is half the row's height, which makes the pill's
        // ends round.
        var row = UiKit.At(parent, name, UiKit.Top, new Vector2(0f, y), new Vector2(460f, 130f));
        UiKit.Image(row, UiArt.Pill, ImageShape.Rounded, 65f);
        UiKit.Label(row, "Plus", "+", 90f, new Vector2(0f, 0.5f), new Vector2(70f, 0f), new Vector2(80f, 110f), UiArt.Gold);
        var amount = UiKit.Label(row, "Amount", "0", 90f, UiKit.Center, new Vector2(-10f, 0f), new Vector2(240f, 110f), UiArt.Gold);
        UiKit.Coin(row, "Coin", new Vector2(1f, 0.5f), new Vector2(-70f, 0f), 90f);
        return amount;
    }
}
