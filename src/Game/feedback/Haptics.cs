using System.Collections;
using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// Turns the game's feedback intents into preset haptic requests and short patterns. Nothing
/// reaches the device while the haptics switch is off.
/// </summary>
public sealed class Haptics : Component
{
    public static Haptics? inst { get => Slot.Value; set => Slot.Value = value; }
    private static readonly SceneSlot<Haptics> Slot = new();

    /// <summary>A success burst is playing; another is refused meanwhile.</summary>
    public bool vibrating;

    protected override void OnCreated() => inst = this;

    protected override void OnDestroyed()
    {
        if (inst == this) inst = null;
    }

    private static bool On => GCM.inst is { HasHaptics: true };

    /// <summary>0 selection, 1 light, 2 medium, 3 heavy impact, 4 and up a plain vibration, negative nothing.</summary>
    public void HapticVibrate(int intensity)
    {
        if (!On || intensity < 0) return;
        HapticsDevice.Play(intensity switch
        {
            0 => HapticType.Selection,
            1 => HapticType.LightImpact,
            2 => HapticType.MediumImpact,
            3 => HapticType.HeavyImpact,
            _ => HapticType.Vibrate,
        });
    }

    /// <summary>0 soft, 1 medium, anything else rigid.</summary>
    public void CustomSingleHaptic(int rigidity)
    {
        if (!On) return;
        HapticsDevice.Play(rigidity switch
        {
            0 => HapticType.SoftImpact,
            1 => HapticType.MediumImpact,
            _ => HapticType.RigidImpact,
        });
    }

    public void NewHapticVibrate(bool soft)
    {
        if (!On) return;
        HapticsDevice.Play(soft ? HapticType.SoftImpact : HapticType.RigidImpact);
    }

    public void FailedHaptic()
    {
        if (!On) return;
        HapticsDevice.Play(HapticType.Failure);
    }

    /// <summary>A success; soft plays a medium tap and a soft one 8 frames later.</summary>
    public void SuccessHaptic(bool soft)
    {
        if (!On) return;
        if (soft) StartRoutine(SoftSuccessEn());
        else HapticsDevice.Play(HapticType.Success);
    }

    private IEnumerator SoftSuccessEn()
    {
        HapticVibrate(2);
        yield return new WaitFrames(8);
        NewHapticVibrate(true);
        yield return new WaitFrames(8);
    }

    /// <summary>times + 1 successes 8 to 17 frames apart, then a light tap 20 frames later.</summary>
    public void SuccessVibration(int times)
    {
        if (!On || vibrating) return;
        StartRoutine(SuccessVibrationEn(times));
    }

    private IEnumerator SuccessVibrationEn(int times)
    {
        vibrating = true;
        HapticsDevice.Play(HapticType.Success);
        for (var i = 0; i < times; i++)
        {
            yield return new WaitFrames(Rng.Range(8, 18));
            if (On) HapticsDevice.Play(HapticType.Success);
        }
        yield return new WaitFrames(20);
        if (On) HapticsDevice.Play(HapticType.LightImpact);
        vibrating = false;
    }
}
