/*
 * Builds the shop's object tree and fills the fields through which ShopScript drives it. The
 * layout sets positions, looks and fixed click handlers; ShopScript later decides which buttons
 * show, what is locked or selected, and the numbers. It finds many parts by child index rather
 * than by field, so the order in which children are created here is a contract with SetUpShop,
 * SetUpItems and ShowTabs. Adding or moving a child before an indexed one makes them switch the
 * wrong object.
 */
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The shop's canvas on the 1080 x 1920 reference. The previews show through the clear band near
/// the top; the controls fill the lower two thirds. Child order is what <see cref="ShopScript"/> addresses.
/// </summary>
public static class ShopLayout
{
    public const int Pages = 3;
    /// <summary>
    /// Three rows end at 820 + 3 * 240 + 2 * 22 = 1584. The bottom buttons start at 1920 - 70 - 180
    /// = 1670, so 86 units stay free between them.
    /// </summary>
    private const float Cell = 240f, Gap = 22f, GridTop = 820f;
    private const float ItemCell = 280f, ItemGap = 34f;
    // Covers round their corners as the cards drawn in the icons do.
    private const float CardCorner = SkinArt.CardCorner * 0.5f;
    /// <summary>
    /// Blue is at full value (FF), so the random unlock's flash, which sets brightness to 0.5 and
    /// then to 1, ends on this same colour.
    /// </summary>
    private static readonly Rgba LockCover = Rgba.Hex("BFD0FF");
    private static readonly Rgba ItemLockCover = Rgba.Hex("1D2633").WithAlpha(0.78f);

    public static ShopScript Build(UIRect root)
    {
        var shopRect = UiKit.Fill(root, "Shop");
        var shop = shopRect.Owner.AddComponent<ShopScript>();
        // The pages must be children 0 and 1, so the header follows them. The component exists
        // before either page because their buttons bind to its methods.
        BuildSkinsPage(UiKit.Fill(shopRect, "SkinsPage"), shop);
        BuildItemsPage(UiKit.Fill(shopRect, "ItemsPage"), shop);
        BuildHeader(shopRect, shop);
        return shop;
    }

    private static void BuildHeader(UIRect shopRect, ShopScript shop)
    {
        var back = UiKit.At(shopRect, "Back", UiKit.TopLeft, new Vector2(36f, 44f), new Vector2(130f, 130f), UiKit.TopLeft);
        UiKit.Image(back, UiArt.Pill, ImageShape.Circle);
        back.Owner.AddComponent<UIButton>().OnClick += shop.BackToGame;
        UiKit.Icon(back, "Arrow", ShopIcons.Back, UiKit.Center, Vector2.Zero, 80f);

        var pill = UiKit.Panel(shopRect, "Balance", UiKit.TopRight, new Vector2(-36f, 56f), new Vector2(330f, 106f), UiArt.Pill, 53f).Rect()!;
        pill.Pivot = UiKit.TopRight;
        var coin = UiKit.Coin(pill, "Coin", new Vector2(0f, 0.5f), new Vector2(58f, 0f), 82f);
        shop.balance = UiKit.Label(pill, "Amount", "0", 66f, new Vector2(1f, 0.5f), new Vector2(-28f, 0f), new Vector2(210f, 90f));
        shop.balance.Rect()!.Pivot = new Vector2(1f, 0.5f);
        shop.balance.AlignH = TextAlignH.Right;

        // The gold video's coins fly from the middle of the screen to the balance.
        var burst = UiKit.At(shopRect, "CoinBurst", UiKit.Center, Vector2.Zero, new Vector2(10f, 10f));
        var anim = burst.Owner.AddComponent<CoinAnimScript>();
        anim.soloPrefab = FeedbackScene.CoinImage;
        // The coins' target is the header's coin icon, which is why the pill is built before the
        // burst.
        anim.endRT = coin;
    }

    private static void Title(UIRect page, string text) =>
        UiKit.Label(page, "Title", text, UiArt.TitleFont * 0.8f, UiKit.Top, new Vector2(0f, 110f), new Vector2(560f, 130f)).Localized();

    private static void BuildSkinsPage(UIRect page, ShopScript shop)
    {
        // 0: the tabs.
        var tabs = UiKit.At(page, "Tabs", UiKit.Top, new Vector2(0f, 705f), new Vector2(900f, 130f));
        var list = new UIButton[Pages];
        for (var i = 0; i < Pages; i++)
        {
            // A for loop shares one i among its lambdas; without this copy each tab would ask for
            // page 3, the value i ends on.
            int p = i;
            var r = UiKit.At(tabs, "Tab" + i, UiKit.Center, new Vector2((i - 1) * 280f, 0f), new Vector2(250f, 120f));
            UiKit.Image(r, UiArt.Primary, ImageShape.Rounded, 40f).LowerEdge = UiArt.LowerEdge * 0.7f;
            var b = r.Owner.AddComponent<UIButton>();
            b.OnClick += () => shop.ChangePage(p);
            UiKit.Image(UiKit.Fill(r, "NotCurrent"), UiArt.Secondary, ImageShape.Rounded, 40f).LowerEdge = UiArt.LowerEdge * 0.7f;
            UiKit.Text(UiKit.Fill(r, "Label").Stretch(10f, 0f, 10f, 10f), (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 70f);
            list[i] = b;
        }
        shop.skinBtns = list;

        // 1: one button per skin, placed by its slot on its page.
        var grid = UiKit.Fill(page, "Skins");
        for (var i = 0; i < SkinArt.SkinCount; i++)
        {
            int slot = i % ShopScript.PageSize;
            // The integer division picks the row before the float multiplication. Skin 13 has slot
            // 4: column 0 from the centre, row 1, so x = 0 and y = 820 + 262 = 1082. Skins of
            // different pages share positions, and SetUpShop shows one page at a time.
            var pos = new Vector2((slot % 3 - 1) * (Cell + Gap), GridTop + slot / 3 * (Cell + Gap));
            var r = UiKit.At(grid, "Skin" + i, UiKit.Top, pos, new Vector2(Cell), UiKit.Top);
            var img = UiKit.Image(r, Rgba.White, ImageShape.Texture);
            img.TextureId = SkinArt.Icon(i);
            r.Owner.AddComponent<UIButton>();
            // No click handler is bound here. SetUpShop runs repeatedly and replaces the slot's
            // single handler, where adding to OnClick would pile handlers up.
            r.Owner.AddComponent<ShopSlot>();
            // The badge has to be child 0 and the lock cover child 1, as ShopScript toggles them
            // by index.
            SelectedMark(r);
            var cover = UiKit.Image(UiKit.Fill(r, "Lock"), LockCover, ImageShape.Rounded, Cell * CardCorner);
            UiKit.Icon(cover.Rect()!, "Padlock", ShopIcons.Padlock, UiKit.Center, Vector2.Zero, 110f, Rgba.Hex("5B6B8C"));
        }

        // 2: the random unlock; 3: the gold video.
        var unlock = UiKit.Button(page, "RandomUnlock", "UNLOCK RANDOM", UiKit.Bottom, new Vector2(-240f, -70f), new Vector2(540f, 180f),
            UiArt.Primary, shop.RandomUnlock, 50f);
        unlock.Rect!.Pivot = UiKit.Bottom;
        unlock.Localized();
        UiKit.ButtonLabel(unlock).Stretch(20f, 14f, 20f, 90f);
        // ShopScript toggles child 1 as the cover and writes the price into child 3, so the cover
        // comes right after the button's own label and the coin stays between cover and price.
        UiKit.Image(UiKit.Fill(unlock.Rect!, "Cover"), UiArt.Shade.WithAlpha(0.55f), ImageShape.Rounded, UiArt.Radius * 1.5f);
        UiKit.Coin(unlock.Rect!, "Coin", UiKit.Bottom, new Vector2(-76f, -56f), 64f);
        // Left-aligned from just right of the coin, so a longer price grows away from it.
        var price = UiKit.Label(unlock.Rect!, "Price", "400", 64f, UiKit.Bottom, new Vector2(76f, -56f), new Vector2(200f, 80f));
        price.AlignH = TextAlignH.Left;
        shop.unlockButton = unlock;

        var gold = UiKit.Button(page, "EarnGold", "", UiKit.Bottom, new Vector2(290f, -70f), new Vector2(420f, 180f),
            UiArt.Secondary, shop.ShowGoldRV, 64f);
        gold.Rect!.Pivot = UiKit.Bottom;
        // The icons go inside the label node, not on the button, so the cover is still the
        // button's child 1 and dims them too.
        var content = UiKit.ButtonLabel(gold);
        UiKit.Icon(content, "Video", ShopIcons.Video, new Vector2(0f, 0.5f), new Vector2(70f, 0f), 90f);
        UiKit.Coin(content, "Coin", new Vector2(0.5f, 0.5f), new Vector2(-10f, 0f), 60f);
        UiKit.Label(content, "Reward", "+" + ShopScript.GoldReward.ToString(System.Globalization.CultureInfo.InvariantCulture), 64f,
            new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(150f, 80f));
        UiKit.Image(UiKit.Fill(gold.Rect!, "Cover"), UiArt.Shade.WithAlpha(0.55f), ImageShape.Rounded, UiArt.Radius * 1.5f);
        shop.earnGoldButton = gold;

        // Added last so that the tabs and the skin grid keep indices 0 and 1.
        Title(page, "SKINS");
    }

    private static void BuildItemsPage(UIRect page, ShopScript shop)
    {
        // Rounds up, so a part-filled last row counts: 10 items give 4 rows.
        int rows = (BallArt.ItemCount + 2) / 3;
        var view = UiKit.At(page, "List", UiKit.Top, new Vector2(0f, 800f), new Vector2(1000f, 1080f), UiKit.Top);
        var scroll = view.Owner.AddComponent<UIScrollView>();
        var content = UiKit.Node(view, "Content");
        // Each row brings the gap above it, and one more gap closes the bottom: 4 rows need 4 *
        // 314 + 34 = 1290 units.
        scroll.SetContent(content, rows * (ItemCell + ItemGap) + ItemGap);
        for (var i = 0; i < BallArt.ItemCount; i++)
        {
            var pos = new Vector2((i % 3 - 1) * (ItemCell + ItemGap), ItemGap + i / 3 * (ItemCell + ItemGap));
            var r = UiKit.At(content, "Item" + i, UiKit.Top, pos, new Vector2(ItemCell), UiKit.Top);
            UiKit.Image(r, Rgba.White, ImageShape.Texture).TextureId = ShopIcons.Item(i);
            r.Owner.AddComponent<UIButton>();
            r.Owner.AddComponent<ShopSlot>();
            SelectedMark(r);
            var cover = UiKit.Image(UiKit.Fill(r, "Lock"), ItemLockCover, ImageShape.Rounded, ItemCell * CardCorner).Rect()!;
            // Must be the cover's first child: SetUpItems looks there for the text and replaces it
            // with the item's unlock level.
            UiKit.Label(cover, "Level", "LVL. 1", 58f, UiKit.Bottom, new Vector2(0f, -56f), new Vector2(250f, 80f)).Localized("LVL.");
            UiKit.Icon(cover, "Padlock", ShopIcons.Padlock, UiKit.Center, new Vector2(0f, -30f), 100f, Rgba.White.WithAlpha(0.85f));
        }
        shop.scrollRect = scroll;

        Title(page, "BALLS");
    }

    /// <summary>A green check badge on the button's top-right corner.</summary>
    private static void SelectedMark(UIRect button)
    {
        var badge = UiKit.At(button, "Selected", UiKit.TopRight, new Vector2(-6f, 6f), new Vector2(84f, 84f), UiKit.TopRight);
        UiKit.Image(badge, UiArt.TextOutline, ImageShape.Circle);
        // Insetting the face by 5 leaves the darker disc showing as a rim.
        UiKit.Image(UiKit.Fill(badge, "Face").Stretch(5f, 5f, 5f, 5f), UiArt.Good, ImageShape.Circle);
        UiKit.Icon(badge, "Check", UiIcons.Check, UiKit.Center, Vector2.Zero, 56f);
    }
}
