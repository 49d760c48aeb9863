using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// What every screen shares: the coin counter top right, the level text top centre, the load
/// screen. In play these sit in one slim band across the top, with the fever bar on the left of
/// the same row and the progress fill just under it, so the field below stays clear.
/// </summary>
public static class HudLayout
{
    /// <summary>The top row's vertical centre and height, canvas units.</summary>
    public const float RowY = 58f, RowHeight = 80f;
    public const float LevelFont = 62f;
    public static readonly Vector2 LevelTextSize = new(380f, RowHeight);
    public static readonly Vector2 CounterSize = new(250f, RowHeight);
    public const float CounterMargin = 24f;

    /// <summary>The progress fill under the level text.</summary>
    public static readonly Vector2 ProgressSize = new(600f, 26f);
    public const float ProgressY = 124f;

    /// <summary>The fever bar's left end and size; its fist overhangs that end.</summary>
    public const float FeverLeft = 84f;
    public static readonly Vector2 FeverSize = new(280f, 40f);
    public const float FeverFist = 64f;

    /// <summary>Lowest canvas y of the band; floating texts in play stay below it.</summary>
    public const float BandBottom = ProgressY + 13f;

    /// <summary>Canvas units kept between a floating text and the band or the view's edge.</summary>
    public const float PlayAreaMargin = 16f;

    /// <summary>
    /// Moves the centre of something half this size so all of it lies in the play area: below
    /// the band and inside the view. Too wide to fit, it is centred.
    /// </summary>
    public static Vector2 InPlayArea(Vector2 centre, Vector2 half)
    {
        const float m = PlayAreaMargin;
        return new Vector2(Within(centre.X, m + half.X, Canvas.ReferenceWidth - m - half.X),
            Within(centre.Y, BandBottom + m + half.Y, Canvas.ReferenceHeight - m - half.Y));
    }

    private static float Within(float v, float lo, float hi) => lo > hi ? (lo + hi) / 2f : Math.Clamp(v, lo, hi);

    public static void Build(UIRect root, CanvasScript cs, InGameScript ig)
    {
        var counter = UiKit.At(root, "CoinCounter", UiKit.TopRight, new Vector2(-CounterMargin, RowY - RowHeight / 2f), CounterSize, UiKit.TopRight);
        UiKit.Image(counter, UiArt.Pill, ImageShape.Rounded, RowHeight / 2f);
        var coin = UiKit.Coin(counter, "Coin", new Vector2(0f, 0.5f), new Vector2(42f, 0f), 62f);
        var amount = UiKit.Label(counter, "Amount", "0", 50f, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(150f, 70f), UiArt.Gold);
        amount.AlignH = TextAlignH.Right;
        amount.Rect()!.Pivot = new Vector2(1f, 0.5f);
        cs.coinCounter = coin;
        cs.coinBalance = amount;

        var level = UiKit.Label(root, "LevelText", "LEVEL 1", LevelFont, UiKit.Top, new Vector2(0f, RowY), LevelTextSize);
        cs.levelTexts.Add(level);
        level.Localized("LEVEL");
        ig.hudParts.Add(counter);
        ig.hudParts.Add(level.Rect()!);
    }

    public static void BuildLoadScreen(UIRect root, CanvasScript cs)
    {
        var cover = UiKit.Blocker(root, "LoadScreen", UiArt.LoadScreen);
        var r = cover.Owner.GetComponent<UIRect>()!;
        UiKit.Label(r, "Loading", "LOADING...", 96f, UiKit.Center, Vector2.Zero, new Vector2(800f, 140f)).Localized();
        cover.Owner.SetActive(false);
        cs.loadscreen = cover.Owner;
    }
}
