using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>What every screen shares: the coin counter top right, the level text top centre, the load screen.</summary>
public static class HudLayout
{
    public static void Build(UIRect root, CanvasScript cs)
    {
        var counter = UiKit.At(root, "CoinCounter", UiKit.TopRight, new Vector2(-30f, 48f), new Vector2(300f, 106f), UiKit.TopRight);
        UiKit.Image(counter, UiArt.Pill, ImageShape.Rounded, 53f);
        var coin = UiKit.Coin(counter, "Coin", new Vector2(0f, 0.5f), new Vector2(56f, 0f), 84f);
        var amount = UiKit.Label(counter, "Amount", "0", 64f, new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(166f, 90f), UiArt.Gold);
        amount.AlignH = TextAlignH.Right;
        amount.Rect()!.Pivot = new Vector2(1f, 0.5f);
        cs.coinCounter = coin;
        cs.coinBalance = amount;

        var level = UiKit.Label(root, "LevelText", "LEVEL 1", 84f, UiKit.Top, new Vector2(0f, 101f), new Vector2(480f, 110f));
        cs.levelTexts.Add(level);
    }

    public static void BuildLoadScreen(UIRect root, CanvasScript cs)
    {
        var cover = UiKit.Blocker(root, "LoadScreen", UiArt.LoadScreen);
        var r = cover.Owner.GetComponent<UIRect>()!;
        UiKit.Label(r, "Loading", "LOADING...", 96f, UiKit.Center, Vector2.Zero, new Vector2(800f, 140f));
        cover.Owner.SetActive(false);
        cs.loadscreen = cover.Owner;
    }
}
