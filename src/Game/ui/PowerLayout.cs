/*
 * Nests panel, holder and button so that IncrementalScript on the panel can scale the holder,
 * switch the button's marks by child index, and fill in level and price on its first frame.
 */
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The power upgrade on the menu: level on top, price (coin or video) below. It hides itself at start.</summary>
public static class PowerLayout
{
    public static IncrementalScript Build(UIRect menu, CanvasScript cs)
    {
        var panel = UiKit.At(menu, "PowerUpgrade", UiKit.Bottom, new Vector2(0f, -700f), new Vector2(360f, 230f));
        var power = panel.Owner.AddComponent<IncrementalScript>();
        var holder = UiKit.Fill(panel, "Holder");
        var r = UiKit.Fill(holder, "Button");
        UiKit.Image(r, UiArt.Primary, ImageShape.Rounded, UiArt.Radius * 1.5f).LowerEdge = UiArt.LowerEdge;
        var b = r.Owner.AddComponent<UIButton>();
        // The script eases the holder to 0.9 while held, so the button keeps its own scale at 1.
        b.PressedScale = 1f;
        // False means release, the call that buys or starts the video; OnFrame sends the press.
        b.OnClick += () => power.Pressed(false);

        // 0: coin-price mark, 1: the texts, 2: video mark.
        UiKit.Coin(r, "CoinMark", UiKit.Bottom, new Vector2(-70f, -62f), 64f);
        var texts = UiKit.Fill(r, "Texts");
        UiKit.Label(texts, "Title", "POWER", 48f, UiKit.Top, new Vector2(-40f, 40f), new Vector2(200f, 60f)).Localized();
        // Level and price stay unmarked because the script rewrites them: stored level 3 shows 4
        // and 130.
        power.textPowerLevel = UiKit.Label(texts, "Level", "1", 60f, UiKit.Top, new Vector2(100f, 40f), new Vector2(90f, 66f));
        power.textPowerPrice = UiKit.Label(texts, "Price", "100", 62f, UiKit.Bottom, new Vector2(40f, -62f), new Vector2(180f, 74f));
        UiKit.Icon(r, "VideoMark", ShopIcons.Video, UiKit.Bottom, new Vector2(-80f, -62f), 70f);
        power.upgradePowerBtn = b;
        cs.menuButtons.Add(r);
        return power;
    }
}
