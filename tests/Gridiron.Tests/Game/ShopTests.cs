/*
 * Checks the shop scene: skin and item pages, prices, the random unlock, the gold video, and the
 * way in from the menu and back. ShopFixture first writes the progress into the saved keys and
 * GCM, then loads the scene and steps one frame, so the shop opens on that state. Tests act
 * through buttons or ShopScript's methods and read the outcome from the same keys, GCM and the
 * scene's objects. The prefs store, publisher and current scene are static, so a test that needs
 * several fixtures disposes one before it opens the next.
 */
using Gridiron.Engine;
using Gridiron.Game;
using Xunit;

namespace Gridiron.Tests.Game;

/// <summary>The shop scene opened on a page with saved progress, a scripted publisher and fixed seed.</summary>
internal sealed class ShopFixture : IDisposable
{
    /// <summary>
    /// Videos do not finish by themselves here: a test calls FinishVideo with true for watched or
    /// false for not, then steps a frame.
    /// </summary>
    public readonly ScriptedPublisher Pub = new();

    /// <summary>
    /// Each argument becomes a saved value before the scene loads. A null unlocked list marks no
    /// skin, and items is a running total whose fraction is progress towards the next item.
    /// </summary>
    public ShopFixture(int page = 0, int coins = 0, int skin = 0, int[]? unlocked = null, float items = 0f, int level = 0, int selectedItem = 0)
    {
        EngineLoop.ExceptionHandler = null;
        EngineLoop.Reset(11);
        // The new store goes in before any key is written, so values left by an earlier test
        // cannot show through.
        Prefs.Store = new MemoryPrefsStore();
        GCM.cl = level;
        GCM.coinBalance = coins;
        SaveKeys.ShopPage.Set(page);
        SaveKeys.SelectedSkin.Set(skin);
        SaveKeys.SelectedItem.Set(selectedItem);
        SaveKeys.UnlockedItems.Set(items);
        foreach (var i in unlocked ?? Array.Empty<int>()) SaveKeys.UnlockedSkin(i).Set(1);
        Platform.Publisher = Pub;
        GameScenes.Register();
        // Loaded last, because the shop must find the keys and the publisher in place when it
        // starts; the one frame lets its start-up run.
        Scenes.LoadNow(GameScenes.Shop);
        Frames(1);
    }

    /// <summary>
    /// Looked up afresh on each use, so it follows scene reloads. It is valid only while the shop
    /// is the current scene.
    /// </summary>
    public static ShopScript Shop => Scenes.Current!.FindFirst<ShopScript>()!;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) EngineLoop.Step();
    }

    /// <summary>
    /// Buttons are reached by child index: skins under the shop's first child, items under its
    /// second. Reordering the scene's hierarchy breaks both paths.
    /// </summary>
    public static Transform SkinButton(int i) => Shop.Transform.GetChild(0).GetChild(1).GetChild(i);
    public static Transform ItemButton(int i) => Shop.Transform.GetChild(1).GetChild(0).GetChild(0).GetChild(i);
    /// <summary>
    /// Reads the child's own active flag, whatever its parents' state. On skin and item buttons
    /// child 0 marks the selected one and child 1 is the lock; on the unlock and gold buttons child
    /// 1 shows while the button cannot be used.
    /// </summary>
    public static bool Shown(Transform t, int child) => t.GetChild(child).Owner.ActiveSelf;
    public static bool Usable(Transform t) => t.Owner.GetComponent<UIButton>()!.Interactable;

    public void Dispose()
    {
        Scenes.Unload();
        Prefs.Store = new MemoryPrefsStore();
        Platform.Publisher = new NullPublisher();
    }
}

public sealed class ShopTests
{
    /// <summary>
    /// Nine skins make a page, so skin 8 is the last on page 0 and 17 the last on page 1. The price
    /// rises by 400 a page: 400, 800, 1200.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 400)]
    [InlineData(8, 0, 400)]
    [InlineData(12, 1, 800)]
    [InlineData(17, 1, 800)]
    [InlineData(20, 2, 1200)]
    [InlineData(26, 2, 1200)]
    public void Opens_on_the_page_of_the_selected_skin_with_its_price_and_only_its_skins(int skin, int page, int price)
    {
        using var f = new ShopFixture(skin: skin, unlocked: new[] { skin });
        var shop = ShopFixture.Shop;
        Assert.Equal(page, shop.page);
        Assert.Equal(price, shop.randomUnlockPrice);
        for (var i = 0; i < SkinArt.SkinCount; i++)
            Assert.Equal(i / ShopScript.PageSize == page, ShopFixture.SkinButton(i).Owner.ActiveSelf);
        // Child 0 of a tab is shown on the tabs that are not open, hence the inverted comparison.
        for (var t = 0; t < shop.skinBtns.Length; t++)
            Assert.Equal(t != page, ShopFixture.Shown(shop.skinBtns[t].Transform, 0));
        var mine = ShopFixture.SkinButton(skin);
        Assert.True(ShopFixture.Shown(mine, 0));
        Assert.False(ShopFixture.Shown(mine, 1));
    }

    [Fact]
    public void Fresh_install_has_skin_zero_and_the_unlock_needs_the_full_price()
    {
        // One coin short of the page's price of 400.
        using (var f = new ShopFixture(coins: 399))
        {
            var shop = ShopFixture.Shop;
            // The fixture marked no skin as unlocked, yet skin zero is usable; the other eight on
            // the page stay locked.
            Assert.True(ShopFixture.Usable(ShopFixture.SkinButton(0)));
            Assert.False(ShopFixture.Usable(ShopFixture.SkinButton(1)));
            Assert.True(ShopFixture.Shown(ShopFixture.SkinButton(1), 1));
            Assert.Equal(8, shop.lockedButtons.Count);
            Assert.False(shop.unlockButton!.Interactable);
            Assert.True(ShopFixture.Shown(shop.unlockButton.Transform, 1));
            // Calling the method directly goes past the disabled button, so this shows that
            // RandomUnlock itself refuses: no coins leave and no selection starts.
            shop.RandomUnlock();
            Assert.Equal(399, GCM.coinBalance);
            Assert.False(shop.selecting);
        }
        using (var f = new ShopFixture(coins: 400))
        {
            Assert.True(ShopFixture.Shop.unlockButton!.Interactable);
            Assert.False(ShopFixture.Shown(ShopFixture.Shop.unlockButton.Transform, 1));
        }
        // Nothing left to unlock on the page: no purchase however rich.
        using (var f = new ShopFixture(coins: 5000, unlocked: Enumerable.Range(0, 9).ToArray()))
        {
            Assert.False(ShopFixture.Shop.unlockButton!.Interactable);
            ShopFixture.Shop.RandomUnlock();
            Assert.Equal(5000, GCM.coinBalance);
        }
    }

    [Fact]
    public void Random_unlock_pays_once_flashes_each_locked_skin_once_then_unlocks_one_of_them()
    {
        // Six of the page's nine skins are open, which leaves 6, 7 and 8 to draw from.
        using var f = new ShopFixture(coins: 1000, unlocked: new[] { 0, 1, 2, 3, 4, 5 });
        var shop = ShopFixture.Shop;
        var locked = new[] { 6, 7, 8 };
        int from = GameTime.Frame;
        shop.RandomUnlock();
        // The second call and the skin choice both arrive while the draw is running and must be
        // ignored. The balance is then 1000 - 400 = 600, not 200, and the selected skin is still
        // 0.
        shop.RandomUnlock();
        shop.ChooseSkin(ShopFixture.SkinButton(3).Owner.GetComponent<UIButton>()!, false);
        Assert.Equal(600, GCM.coinBalance);
        Assert.Equal(0, SaveKeys.SelectedSkin.Get());
        Assert.False(shop.unlockButton!.Interactable);

        // Watch which lock is dimmed, frame by frame.
        var dimFrames = new Dictionary<int, int>();
        var order = new List<int>();
        // Three flashes of 15 frames take 45; the 5 spare frames allow for start and end, and the
        // loop stops as soon as the draw is over.
        for (var frame = 0; frame < 3 * 15 + 5 && shop.selecting; frame++)
        {
            foreach (var i in locked)
            {
                var mark = ShopFixture.SkinButton(i).GetChild(1).Owner.GetComponent<UIImage>()!;
                // The brightest channel decides: a lock counts as dimmed only when red, green and
                // blue are all under 0.55.
                float v = MathF.Max(mark.Color.R, MathF.Max(mark.Color.G, mark.Color.B));
                if (v >= 0.55f) continue;
                dimFrames[i] = dimFrames.GetValueOrDefault(i) + 1;
                // Records a lock only when it differs from the last one noted. A lock that flashed
                // again later would be added twice and make Count exceed the distinct count, so
                // both being 3 proves one flash each.
                if (order.Count == 0 || order[^1] != i) order.Add(i);
            }
            f.Frames(1);
        }
        Assert.False(shop.selecting);
        Assert.Equal(3, order.Distinct().Count());
        Assert.Equal(3, order.Count);
        Assert.All(locked, i => Assert.Equal(15, dimFrames[i]));

        int winner = SaveKeys.SelectedSkin.Get();
        Assert.Contains(winner, locked);
        // Exactly one of the three is now unlocked, and it is the selected one; the price was
        // taken at the start, so the balance has not moved since.
        Assert.Equal(1, locked.Count(i => SaveKeys.UnlockedSkin(i).Get() == 1));
        Assert.Equal(600, GCM.coinBalance);
        Assert.True(ShopFixture.Shown(ShopFixture.SkinButton(winner), 0));
        // Haptics are counted from the frame noted before the draw: one Selection per flash, and a
        // single MediumImpact and Success for the whole draw.
        Assert.Equal(3, ScreenFixture.HapticsOf(HapticType.Selection, from));
        Assert.Equal(1, ScreenFixture.HapticsOf(HapticType.MediumImpact, from));
        Assert.Equal(1, ScreenFixture.HapticsOf(HapticType.Success, from));
        // The winner's button swells and settles back.
        var r = ShopFixture.SkinButton(winner).Owner.GetComponent<UIRect>()!;
        // Ten frames catch the button while it is enlarged; the next 120 are enough for its scale
        // to return to 1, to three decimals.
        f.Frames(10);
        Assert.True(r.LocalScale.X > 1.2f);
        f.Frames(120);
        Assert.Equal(1f, r.LocalScale.X, 3);
    }

    [Fact]
    public void Flash_lengths_grow_from_15_to_30_frames()
    {
        // The position in the array is the argument: 0 to 3 give 15, 4 gives 17, then each step
        // adds 3 up to 29 at 8, and 9 and 10 are held at 30.
        int[] expected = { 15, 15, 15, 15, 17, 20, 23, 26, 29, 30, 30 };
        Assert.Equal(expected, Enumerable.Range(0, expected.Length).Select(ShopScript.FlashFrames));
    }

    [Fact]
    public void Choosing_a_skin_or_page_writes_and_refreshes()
    {
        using var f = new ShopFixture(unlocked: new[] { 0, 4, 12 });
        var shop = ShopFixture.Shop;
        int from = GameTime.Frame;
        ShopFixture.SkinButton(4).Owner.GetComponent<UIButton>()!.Click();
        Assert.Equal(4, SaveKeys.SelectedSkin.Get());
        Assert.True(ShopFixture.Shown(ShopFixture.SkinButton(4), 0));
        Assert.False(ShopFixture.Shown(ShopFixture.SkinButton(0), 0));
        Assert.True(shop.futbolHelmet!.ActiveSelf);
        // Locked skins have no handler: a click on one changes nothing.
        ShopFixture.SkinButton(5).Owner.GetComponent<UIButton>()!.Click();
        Assert.Equal(4, SaveKeys.SelectedSkin.Get());
        // Two clicks but one haptic, so the click on the locked skin gave none.
        Assert.Equal(1, ScreenFixture.HapticsOf(HapticType.LightImpact, from));

        shop.ChangePage(1);
        Assert.Equal(800, shop.randomUnlockPrice);
        Assert.True(ShopFixture.SkinButton(12).Owner.ActiveSelf);
        Assert.False(ShopFixture.SkinButton(4).Owner.ActiveSelf);
        // This tab's page is already open; after the direct call and the click together there is
        // one Selection haptic.
        shop.skinBtns[1].Click();
        Assert.Equal(1, ScreenFixture.HapticsOf(HapticType.Selection, from));

        // Unlocked after the shop was built, so the page change has to read the key again before
        // this button will respond.
        SaveKeys.UnlockedSkin(SkinArt.HeavySkin).Set(1);
        shop.ChangePage(2);
        ShopFixture.SkinButton(SkinArt.HeavySkin).Owner.GetComponent<UIButton>()!.Click();
        // The heavy skin is previewed on a model of its own, and the usual one must be hidden or
        // both would show.
        Assert.True(shop.obeseModel!.ActiveSelf);
        Assert.False(shop.skinModel!.Owner.ActiveSelf);
    }

    /// <summary>
    /// The rows fit cl + (item - u) * 4, a quarter of an item per level. Item 3 at 2.5 on level 5
    /// needs half an item more, so 5 + 2 = 7; item 4 needs one and a half, so 5 + 6 = 11.
    /// </summary>
    [Theory]
    [InlineData(3, 2.5f, 5, 7)]
    [InlineData(4, 2.5f, 5, 11)]
    [InlineData(1, 0f, 0, 4)]
    [InlineData(1, 0.75f, 3, 4)]
    [InlineData(5, 4.25f, 9, 12)]
    public void Locked_items_show_the_level_they_unlock_at(int item, float u, int cl, int level) =>
        Assert.Equal(level, ShopScript.UnlockLevel(item, u, cl));

    [Fact]
    public void Items_page_offers_what_progress_unlocked_and_choosing_writes_the_keys()
    {
        using var f = new ShopFixture(page: 1, items: 2.5f, level: 5, selectedItem: 1);
        var shop = ShopFixture.Shop;
        Assert.False(shop.Transform.GetChild(0).Owner.ActiveSelf);
        for (var i = 0; i < BallArt.ItemCount; i++)
        {
            var b = ShopFixture.ItemButton(i);
            // A total of 2.5 opens items 0, 1 and 2; the remaining half counts towards item 3,
            // which is still locked.
            Assert.Equal(i <= 2, ShopFixture.Usable(b));
            Assert.Equal(i > 2, ShopFixture.Shown(b, 1));
            Assert.Equal(i == 1, ShopFixture.Shown(b, 0));
            Assert.Equal(i == 1, shop.itemsModel!.GetChild(i).Owner.ActiveSelf);
        }
        Assert.Equal("LVL. 7", ShopFixture.ItemButton(3).GetChild(1).GetChild(0).Owner.GetComponent<UIText>()!.Text);
        Assert.Equal("LVL. 11", ShopFixture.ItemButton(4).GetChild(1).GetChild(0).Owner.GetComponent<UIText>()!.Text);

        ShopFixture.ItemButton(2).Owner.GetComponent<UIButton>()!.Click();
        Assert.Equal(2, SaveKeys.SelectedItem.Get());
        // Choosing an item writes its own unlocked key as well as the selected one.
        Assert.Equal(1, SaveKeys.UnlockedItem(2).Get());
        Assert.True(shop.itemsModel!.GetChild(2).Owner.ActiveSelf);
        Assert.False(shop.itemsModel.GetChild(1).Owner.ActiveSelf);
        // Item 5 is locked, so the click leaves item 2 selected.
        ShopFixture.ItemButton(5).Owner.GetComponent<UIButton>()!.Click();
        Assert.Equal(2, SaveKeys.SelectedItem.Get());
    }

    [Fact]
    public void Gold_video_pays_300_once_per_burst_and_nothing_unwatched()
    {
        using var f = new ShopFixture(coins: 100);
        var shop = ShopFixture.Shop;
        Assert.True(shop.earnGoldButton!.Interactable);
        shop.ShowGoldRV();
        // Not watched to the end: the balance stays at 100.
        f.Pub.FinishVideo(false);
        f.Frames(1);
        Assert.Equal(100, GCM.coinBalance);

        shop.ShowGoldRV();
        f.Pub.FinishVideo(true);
        f.Frames(1);
        // The 300 coins bring the balance to 400, just the price on page 0, so the unlock button
        // must come alive in the same refresh.
        Assert.Equal(400, GCM.coinBalance);
        Assert.True(CoinAnimScript.inst!.playing);
        Assert.True(shop.unlockButton!.Interactable);
        Assert.Equal("400", shop.balance!.Text);

        // A second video while the coins still fly pays nothing.
        shop.ShowGoldRV();
        f.Pub.FinishVideo(true);
        f.Frames(1);
        Assert.Equal(400, GCM.coinBalance);

        f.Pub.IsRewardedVideoAvailable = false;
        // The button does not have to notice a change in availability by itself; the callback with
        // false refreshes it and pays nothing.
        shop.GoldRVCallback(false);
        Assert.False(shop.earnGoldButton.Interactable);
        Assert.True(ShopFixture.Shown(shop.earnGoldButton.Transform, 1));
        shop.ShowGoldRV();
        Assert.Null(f.Pub.PendingVideo);
    }

    [Fact]
    public void Menu_buttons_open_each_page_and_back_returns_to_the_game()
    {
        // Starts from the game's own menu, so this test needs ScreenFixture. Page 1 is items and
        // page 0 is skins, and openSkin must agree with the saved page.
        using var s = new ScreenFixture(1);
        var menu = ScreenFixture.Canvas.Menu!.Transform;
        Button(menu, "ShopBalls").Click();
        s.Frames(1);
        Assert.Equal(GameScenes.Shop, Scenes.Current!.Name);
        Assert.Equal(1, SaveKeys.ShopPage.Get());
        Assert.False(ShopFixture.Shop.openSkin);

        ShopFixture.Shop.BackToGame();
        s.Frames(2);
        Assert.Equal(GameScenes.Main, Scenes.Current!.Name);
        Button(ScreenFixture.Canvas.Menu!.Transform, "ShopSkins").Click();
        s.Frames(1);
        Assert.Equal(0, SaveKeys.ShopPage.Get());
        Assert.True(ShopFixture.Shop.openSkin);
    }

    /// <summary>
    /// Looks through the direct children only and returns the first match. A missing button throws
    /// with its name, which is easier to trace than a null reference.
    /// </summary>
    private static UIButton Button(Transform parent, string name)
    {
        for (var i = 0; i < parent.ChildCount; i++)
            if (parent.GetChild(i).Owner.Name == name) return parent.GetChild(i).Owner.GetComponent<UIButton>()!;
        throw new InvalidOperationException(name);
    }
}
