using System.Collections;
using System.Globalization;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The shop scene: skins bought by a random unlock on the current page, ball items chosen once
/// play has unlocked them, a rewarded video for gold. Child 0 is the skins page, child 1 the items page.
/// </summary>
public sealed class ShopScript : Component, IFrameUpdate
{
    public const int PageSize = 9;
    public const int GoldReward = 300;
    public const int GoldBurstCoins = 30;

    public int randomUnlockPrice = 500;
    /// <summary>The character preview's body.</summary>
    public MeshRenderer? smr;
    public bool openSkin;
    public bool selecting;
    /// <summary>Child 1: the cover shown while it cannot be used; child 3: the price text.</summary>
    public UIButton? unlockButton;
    public List<UIButton> lockedButtons = new();
    /// <summary>Two confetti holders, each with several effects.</summary>
    public Transform? confetti;
    public UIText? balance;
    public Transform? skinModel;
    /// <summary>One child per ball item, numbered as the ball's items.</summary>
    public Transform? itemsModel;
    public SceneObject? futbolHelmet;
    public Material? ballerMat, lowpolyColorsMat;
    /// <summary>Child 1: the cover shown while no video is available.</summary>
    public UIButton? earnGoldButton;
    public UIScrollView? scrollRect;
    public int page;
    /// <summary>The page tabs; child 0 of each shows while it is not the current page.</summary>
    public UIButton[] skinBtns = Array.Empty<UIButton>();
    public SceneObject? obeseModel;
    /// <summary>The shop's localised texts (collected from its marked labels at the first frame) and the font per language.</summary>
    public List<LocalizationText> texts = new();
    public TextFont?[] fonts = Localization.Fonts();
    public TextFont? defaultFont;

    private Action<bool>? goldDone;

    private Transform SkinButtons => Transform.GetChild(0).GetChild(1);
    private Transform ItemButtons => Transform.GetChild(1).GetChild(0).GetChild(0);

    protected override void OnCreated()
    {
        openSkin = SaveKeys.ShopPage.Get() == 0;
        Transform.GetChild(0).Owner.SetActive(openSkin);
        skinModel?.Owner.SetActive(openSkin);
        Transform.GetChild(1).Owner.SetActive(!openSkin);
        itemsModel?.Owner.SetActive(!openSkin);
        if (!openSkin) obeseModel?.SetActive(false);
        goldDone = GoldRVCallback;
    }

    protected override void OnFirstFrame()
    {
        // The same table set-up as a level's, so skin numbers show the same looks in both scenes.
        CustomStatic.Instance?.SetSkin();
        LocalizationText.Collect(Scene, texts);
        int l = Localization.Current;
        Localization.Apply(texts, Localization.FontFor(fonts, defaultFont, l), l);
        if (openSkin)
        {
            int sel = SaveKeys.SelectedSkin.Get();
            page = sel < PageSize ? 0 : sel < 2 * PageSize ? 1 : 2;
            ShowTabs();
            SetUpShop();
        }
        else
        {
            if (scrollRect != null) scrollRect.NormalizedPosition = SaveKeys.SelectedItem.Get() < PageSize ? 0f : 1f;
            SetUpItems();
        }
    }

    public void OnFrame()
    {
        if (!openSkin && itemsModel != null) itemsModel.Rotate(new System.Numerics.Vector3(0f, 1f, 0f));
    }

    public static void HapticVibrate(int intensity) => ShopHaptics.HapticVibrate(intensity);

    /// <summary>The unlock price of a skins page.</summary>
    public static int PriceOf(int page) => page switch { 0 => 400, 1 => 800, _ => 1200 };

    /// <summary>The page skin i sits on.</summary>
    public static bool OnPage(int skin, int page) => page switch
    {
        0 => skin < PageSize,
        1 => skin >= PageSize && skin < 2 * PageSize,
        _ => skin >= 2 * PageSize,
    };

    public void SetUpShop()
    {
        lockedButtons = new List<UIButton>();
        randomUnlockPrice = PriceOf(page);
        var skins = CustomStatic.Instance?.skins;
        int selected = SaveKeys.SelectedSkin.Get();
        var holder = SkinButtons;
        for (var i = 0; i < holder.ChildCount; i++)
        {
            var t = holder.GetChild(i);
            bool shown = skins != null && i < skins.Count && OnPage(i, page);
            t.Owner.SetActive(shown);
            if (!shown || t.Owner.GetComponent<UIButton>() is not { } button) continue;
            if (t.Owner.GetComponent<UIImage>() is { } img) img.TextureId = skins![i].icon;
            bool unlocked = SaveKeys.UnlockedSkin(i).Get() == 1;
            button.Interactable = unlocked;
            t.GetChild(0).Owner.SetActive(i == selected);
            t.GetChild(1).Owner.SetActive(!unlocked);
            var slot = Slot(button);
            if (unlocked) slot.handler = () => ChooseSkin(button, false);
            else { slot.handler = null; lockedButtons.Add(button); }
        }

        if (unlockButton != null)
        {
            bool usable = GCM.coinBalance >= randomUnlockPrice && lockedButtons.Count > 0;
            unlockButton.Interactable = usable;
            unlockButton.Transform.GetChild(1).Owner.SetActive(!usable);
            unlockButton.Transform.GetChild(3).Owner.GetComponent<UIText>()?.SetNumber(randomUnlockPrice);
        }
        if (earnGoldButton != null)
        {
            bool video = Platform.Publisher.IsRewardedVideoAvailable;
            earnGoldButton.Interactable = video;
            earnGoldButton.Transform.GetChild(1).Owner.SetActive(!video);
        }

        var traits = CustomStatic.TraitsOf(selected);
        bool heavy = traits.HasFlag(SkinTrait.Heavy);
        obeseModel?.SetActive(heavy);
        skinModel?.Owner.SetActive(!heavy);
        if (smr != null && CustomStatic.Instance is { } cs)
            CharacterArt.Dress(smr, cs.LookOf(selected), traits.HasFlag(SkinTrait.Baller) ? ballerMat : lowpolyColorsMat);
        futbolHelmet?.SetActive(traits.HasFlag(SkinTrait.Helmet));
        balance?.SetNumber(GCM.coinBalance);
    }

    public void ChooseSkin(UIButton button, bool byUnlock)
    {
        if (selecting) return;
        int i = button.Transform.SiblingIndex;
        SaveKeys.UnlockedSkin(i).Set(1);
        SaveKeys.SelectedSkin.Set(i);
        SetUpShop();
        if (byUnlock) StartRoutine(PlayEffect(button));
        else HapticVibrate(1);
    }

    public void RandomUnlock()
    {
        // The button is off in these cases; a call from elsewhere must not overdraw or pay for nothing.
        if (selecting || GCM.coinBalance < randomUnlockPrice || lockedButtons.Count == 0) return;
        GCM.coinBalance -= randomUnlockPrice;
        if (unlockButton != null) unlockButton.Interactable = false;
        StartRoutine(UnlockRandomEn());
        HapticVibrate(2);
    }

    /// <summary>How long the i-th flash of a random unlock lasts, in frames.</summary>
    public static int FlashFrames(int i) => Math.Clamp(3 * i + 5, 15, 30);

    private IEnumerator UnlockRandomEn()
    {
        selecting = true;
        if (lockedButtons.Count == 0) { selecting = false; yield break; }
        var winner = lockedButtons.GetRandom();
        lockedButtons.Shuffle();
        for (var i = 0; i < lockedButtons.Count; i++)
        {
            var mark = LockMark(lockedButtons[i]);
            if (mark != null) mark.Color = WithBrightness(mark.Color, 0.5f);
            yield return new WaitFrames(FlashFrames(i));
            if (mark != null) mark.Color = WithBrightness(mark.Color, 1f);
            HapticVibrate(0);
        }
        selecting = false;
        ChooseSkin(winner, true);
    }

    private static UIImage? LockMark(UIButton b) =>
        b.Transform.ChildCount > 1 ? b.Transform.GetChild(1).Owner.GetComponent<UIImage>() : null;

    /// <summary>The colour with its brightness (the value of hue-saturation-value) set to v, fully opaque.</summary>
    public static Rgba WithBrightness(Rgba c, float v)
    {
        float max = MathF.Max(c.R, MathF.Max(c.G, c.B));
        if (max <= 0f) return new Rgba(v, v, v, 1f);
        float k = v / max;
        return new Rgba(c.R * k, c.G * k, c.B * k, 1f);
    }

    private IEnumerator PlayEffect(UIButton button)
    {
        HapticVibrate(3);
        if (confetti != null)
            for (var h = 0; h < Math.Min(2, confetti.ChildCount); h++)
            {
                var holder = confetti.GetChild(h);
                if (holder.ChildCount == 0) continue;
                var fx = holder.GetChild(Rng.Range(0, holder.ChildCount)).Owner;
                // Off first, so a second win in a row plays again.
                fx.SetActive(false);
                fx.SetActive(true);
            }
        var r = button.Rect;
        if (r == null) yield break;
        float s = r.LocalScale.X;
        for (var i = 0; i <= 120; i++)
        {
            float k = s + 0.3f * ((MathF.Sin(8.25f * i * MathX.Deg2Rad) + 1f) / 2f);
            r.LocalScale = new System.Numerics.Vector2(k, k);
            yield return null;
        }
        r.LocalScale = new System.Numerics.Vector2(s, s);
    }

    public void ChangePage(int _page)
    {
        if (_page == page) return;
        HapticVibrate(0);
        page = _page;
        ShowTabs();
        SetUpShop();
    }

    private void ShowTabs()
    {
        for (var i = 0; i < skinBtns.Length; i++)
            if (skinBtns[i].Transform.ChildCount > 0) skinBtns[i].Transform.GetChild(0).Owner.SetActive(i != page);
    }

    /// <summary>The level at which locked item i unlocks, with u the unlock progress, at level cl.</summary>
    public static int UnlockLevel(int i, float u, int cl)
    {
        int k = (int)MathF.Truncate(u);
        return cl + 4 * (i - k) - (int)MathF.Truncate(4f * (u - k));
    }

    public void SetUpItems()
    {
        float u = SaveKeys.UnlockedItems.Get();
        int k = (int)MathF.Truncate(u);
        int selected = SaveKeys.SelectedItem.Get();
        var holder = ItemButtons;
        int count = itemsModel?.ChildCount ?? 0;
        for (var i = 0; i < count && i < holder.ChildCount; i++)
        {
            var t = holder.GetChild(i);
            if (t.Owner.GetComponent<UIButton>() is not { } button) continue;
            button.Interactable = k >= i;
            t.GetChild(0).Owner.SetActive(i == selected);
            var lockMark = t.GetChild(1);
            lockMark.Owner.SetActive(i > k);
            if (i > k && lockMark.ChildCount > 0 && lockMark.GetChild(0).Owner.GetComponent<UIText>() is { } text)
                Localization.Say(text, "LVL.", " " + UnlockLevel(i, u, GCM.cl).ToString(CultureInfo.InvariantCulture));
            Slot(button).handler = k >= i ? () => ChooseItem(button) : null;
        }
        for (var i = 0; i < count; i++) itemsModel!.GetChild(i).Owner.SetActive(i == selected);
        balance?.SetNumber(GCM.coinBalance);
    }

    public void ChooseItem(UIButton button)
    {
        int i = button.Transform.SiblingIndex;
        SaveKeys.UnlockedItem(i).Set(1);
        SaveKeys.SelectedItem.Set(i);
        SetUpItems();
        HapticVibrate(1);
    }

    public void ShowGoldRV()
    {
        if (Platform.Publisher.IsRewardedVideoAvailable) Platform.Publisher.ShowRewardedVideo(goldDone ??= GoldRVCallback);
    }

    public void GoldRVCallback(bool b)
    {
        if (b && CoinAnimScript.inst is not { playing: true })
        {
            GCM.coinBalance += GoldReward;
            CoinAnimScript.inst?.PlayAnim(GoldBurstCoins, false);
        }
        SetUpShop();
    }

    public void BackToGame() => Scenes.Load(GameScenes.Main);

    private static ShopSlot Slot(UIButton b)
    {
        var slot = b.Owner.GetComponent<ShopSlot>() ?? b.Owner.AddComponent<ShopSlot>();
        slot.Bind();
        return slot;
    }
}

/// <summary>A shop button's one current handler: setting it replaces the earlier one.</summary>
public sealed class ShopSlot : Component
{
    public Action? handler;
    private bool bound;

    protected override void OnCreated() => Bind();

    public void Bind()
    {
        if (bound || Owner.GetComponent<UIButton>() is not { } b) return;
        bound = true;
        b.OnClick += () => handler?.Invoke();
    }
}
