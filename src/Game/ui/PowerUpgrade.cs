using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The throw power upgrade: one step up for coins while affordable, else for a rewarded video.
/// The level is only stored and shown; play does not read it.
/// </summary>
public sealed class IncrementalScript : Component, IFrameUpdate
{
    public static IncrementalScript? inst { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<IncrementalScript> Slot = new();

    /// <summary>Child 0: the coin-price mark; child 2: the video mark. Its parent shrinks while pressed.</summary>
    public UIButton? upgradePowerBtn;
    public UIText? textPowerLevel;
    public UIText? textPowerPrice;
    public int maxLevel = 49;
    /// <summary>0 affordable, 1 a video instead, 2 neither, 3 at the top level.</summary>
    public int powerBtnState;
    public int PowerPrice;
    public bool pressed;

    private Action<bool>? rvDone;

    /// <summary>Price of the step from level v.</summary>
    public static int PriceAt(int v) => 100 + 10 * v;

    public int PowerLevel
    {
        get => Math.Clamp(SaveKeys.Power.Get(), 0, maxLevel);
        set
        {
            int v = Math.Clamp(value, 0, maxLevel);
            SaveKeys.Power.Set(v);
            textPowerLevel?.SetNumber(v + 1);
            PowerPrice = PriceAt(v);
            if (v < maxLevel)
            {
                textPowerPrice?.SetNumber(PowerPrice);
                powerBtnState = GCM.coinBalance >= PowerPrice ? 0 : Platform.Publisher.IsRewardedVideoAvailable ? 1 : 2;
            }
            else
            {
                Localization.Say(textPowerPrice, "MAX");
                powerBtnState = 3;
            }
            if (upgradePowerBtn == null) return;
            upgradePowerBtn.Interactable = powerBtnState <= 1;
            var t = upgradePowerBtn.Transform;
            if (t.ChildCount > 0) t.GetChild(0).Owner.SetActive(powerBtnState == 0);
            if (t.ChildCount > 2) t.GetChild(2).Owner.SetActive(powerBtnState == 1);
        }
    }

    protected override void OnCreated()
    {
        inst = this;
        rvDone = RVCallback;
    }

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null;
    }

    protected override void OnFirstFrame()
    {
        Owner.SetActive(false);
        PowerLevel = PowerLevel;
    }

    public void Pressed(bool b)
    {
        if (upgradePowerBtn is { Interactable: false }) return;
        pressed = b;
        if (b) return;
        if (powerBtnState == 0) UpgradePower(false);
        else if (Platform.Publisher.IsRewardedVideoAvailable)
        {
            Platform.Publisher.ShowRewardedVideo(rvDone ??= RVCallback);
            CanvasScript.inst?.loadscreen?.SetActive(true);
        }
    }

    public void RVCallback(bool success)
    {
        if (success) UpgradePower(true);
        CanvasScript.inst?.loadscreen?.SetActive(false);
    }

    public void UpgradePower(bool free)
    {
        if (!free)
        {
            if (GCM.coinBalance < PowerPrice) return;
            GCM.coinBalance -= PowerPrice;
        }
        PowerLevel = PowerLevel + 1;
        Haptics.inst?.SuccessHaptic(true);
        FX.inst?.powerUpgradeFX?.SetActive(true);
    }

    public void OnFrame()
    {
        if (upgradePowerBtn == null) return;
        // The button reports holds and clicks: a hold that starts is the press, a click the release;
        // a hold that slides off just lets go.
        if (upgradePowerBtn.IsPressed && !pressed) Pressed(true);
        else if (!upgradePowerBtn.IsPressed && pressed) pressed = false;
        if (upgradePowerBtn.Transform.Parent?.Owner.GetComponent<UIRect>() is not { } holder) return;
        float s = holder.LocalScale.X, t = pressed ? 0.9f : 1f;
        float k = s + (t - s) * 0.2f;
        holder.LocalScale = new System.Numerics.Vector2(k, k);
    }
}
