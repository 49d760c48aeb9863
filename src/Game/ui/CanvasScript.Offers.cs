using System.Collections;
using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>The complete screen after the award: unlock progress, item celebration, the coin-multiplier offer.</summary>
public sealed partial class CanvasScript
{
    /// <summary>The unlock panel; its card, glow, celebration text and use button.</summary>
    public Transform? unlocking;
    public SceneObject? unlockCard, unlockGlow, celebrationText, useButton;
    public SceneObject? progPercentParent;
    /// <summary>Holder of the next buttons; the first is shown here, the second stays hidden.</summary>
    public Transform? nextButtons;
    public SceneObject? nextButton, nextButtonAlt;
    public Transform? multiplierButton;

    public UIText? progPercent;
    /// <summary>The fill of the card being animated.</summary>
    public UIImage? itemfill;
    /// <summary>The item the card fills towards (1-based among the unlockable items).</summary>
    public int unlockingItem;
    /// <summary>The multiplier offer's amount.</summary>
    public UIText? multiplierText;
    public int additionalCoinRV;
    public bool withinUnlock = true;
    public bool[] expands = new bool[2];
    public bool once2;
    /// <summary>The last burst asked for, for the coin counter and for checks.</summary>
    public int lastBurstCount;

    public UIImage? unlockIcon;
    public UIText? unlockTitle;

    /// <summary>Dresses the card for the item it fills towards.</summary>
    private void ShowUnlockCard(int item)
    {
        // The ball's own shop picture, so the card shows what the player will get.
        if (unlockIcon != null) unlockIcon.TextureId = ShopIcons.Item(item);
        Localization.Say(unlockTitle, "NEW BALL", " " + item.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    public IEnumerator PlayProg(SceneObject? card, float start, float end)
    {
        card?.SetActive(true);
        UnlockProgress.Store(end);
        for (var i = 1; i <= UnlockProgress.FillFrames; i++)
        {
            float f = UnlockProgress.FillAt(start, end, i);
            if (itemfill != null) itemfill.FillAmount = f;
            if (progPercent != null) progPercent.Text = UnlockProgress.PercentText(f);
            if ((i - 1) % 3 == 0) Haptics.inst?.HapticVibrate(0);
            yield return null;
        }
        StartRoutine(ExpandNextButton());
        if (end >= 1f) StartRoutine(RotateBack());
    }

    public IEnumerator ExpandNextButton()
    {
        if (expands[0]) yield break;
        expands[0] = true;
        // Tripling nothing is no offer: a level won without coins shows only the next button.
        bool rv = Platform.Publisher.IsRewardedVideoAvailable && additionalCoinRV > 0;
        nextButton?.SetActive(true);
        nextButtonAlt?.SetActive(false);
        multiplierButton?.Owner.SetActive(rv);
        for (var i = 0; i < 60; i++)
        {
            if (nextButtons != null) nextButtons.LocalScale += (Vector3.One - nextButtons.LocalScale) / 4f;
            if (rv && multiplierButton != null) multiplierButton.LocalScale += (Vector3.One - multiplierButton.LocalScale) / 4f;
            yield return null;
        }
    }

    /// <summary>Celebrates a completed card until the scene reloads.</summary>
    public IEnumerator RotateBack()
    {
        useButton?.SetActive(true);
        celebrationText?.SetActive(true);
        float s = celebrationText?.Transform.LocalScale.X ?? 1f;
        unlockGlow?.SetActive(true);
        Haptics.inst?.SuccessHaptic(false);
        float a = 0f;
        while (!GCM.Playing)
        {
            useButton?.SetActive(multiplierButton is not { Owner.ActiveSelf: true });
            if (celebrationText != null)
                celebrationText.Transform.LocalScale = new Vector3(s - 0.025f + 0.05f * ((MathF.Sin(a * MathF.PI / 180f) + 1f) / 2f));
            a += 6f;
            unlockGlow?.Transform.Rotate(new Vector3(0f, 0f, -2f));
            yield return null;
        }
    }

    public void ShowCoinMultiplierRV()
    {
        if (!Platform.Publisher.IsRewardedVideoAvailable) return;
        Platform.Publisher.ShowRewardedVideo(FinishedWatchingRV);
        multiplierButton?.Owner.SetActive(false);
        Haptics.inst?.HapticVibrate(0);
    }

    public void FinishedWatchingRV(bool b)
    {
        if (!b || once2)
        {
            GameCompleteReload();
            return;
        }
        once2 = true;
        GCM.coinBalance += additionalCoinRV;
        PlayCoinBurst(CoinAward.BurstCount(additionalCoinRV), true);
    }

    public void UseUnlockedItem()
    {
        SaveKeys.SelectedItem.Set(UnlockProgress.Whole(UnlockProgress.Stored));
        ReloadWithAds();
    }

    public void NextRVOffer() => GameCompleteReload();

    private void PlayCoinBurst(int count, bool reload)
    {
        lastBurstCount = count;
        if (CoinAnimScript.inst is { } burst) burst.PlayAnim(count, reload);
        // Without a burst to wait for, the level is left at once.
        else if (reload) GameCompleteReload();
    }
}
