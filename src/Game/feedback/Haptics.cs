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
    // Kept: tackles and catches ask for these every few seconds.
    private readonly SoftSuccessRun _softSuccess;
    private readonly SuccessVibrationRun _successVibration;

    public Haptics()
    {
        // A whole formation of five, and stragglers from the one before, can tackle within the 16
        // frames one soft success lasts.
        _softSuccess = new SoftSuccessRun(this).Reserve(8);
        _successVibration = new SuccessVibrationRun(this);
    }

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
        if (soft) StartRoutine(_softSuccess.Idle().Begin());
        else HapticsDevice.Play(HapticType.Success);
    }

    private sealed class SoftSuccessRun(Haptics h) : KeptRoutine<SoftSuccessRun>
    {
        private readonly WaitFrames _gap = new(8);

        protected override SoftSuccessRun Another() => new(h);

        public IEnumerator Begin() => Restart();

        protected override bool Step()
        {
            switch (At++)
            {
                case 0:
                    h.HapticVibrate(2);
                    Yielded = _gap;
                    return true;
                case 1:
                    h.NewHapticVibrate(true);
                    Yielded = _gap;
                    return true;
                default:
                    return false;
            }
        }
    }

    /// <summary>times + 1 successes 8 to 17 frames apart, then a light tap 20 frames later.</summary>
    public void SuccessVibration(int times)
    {
        if (!On || vibrating) return;
        StartRoutine(_successVibration.Idle().Begin(times));
    }

    private sealed class SuccessVibrationRun(Haptics h) : KeptRoutine<SuccessVibrationRun>
    {
        private readonly WaitFrames _gap = new(8);
        private int _times, _i;

        protected override SuccessVibrationRun Another() => new(h);

        public IEnumerator Begin(int times)
        {
            _times = times;
            return Restart();
        }

        protected override bool Step()
        {
            switch (At)
            {
                case 0:
                    h.vibrating = true;
                    HapticsDevice.Play(HapticType.Success);
                    _i = 0;
                    At = 1;
                    goto case 1;
                case 1:
                    if (_i < _times)
                    {
                        _gap.Frames = Rng.Range(8, 18);
                        Yielded = _gap;
                        At = 2;
                        return true;
                    }
                    _gap.Frames = 20;
                    Yielded = _gap;
                    At = 3;
                    return true;
                case 2:
                    if (On) HapticsDevice.Play(HapticType.Success);
                    _i++;
                    At = 1;
                    goto case 1;
                default:
                    if (On) HapticsDevice.Play(HapticType.LightImpact);
                    h.vibrating = false;
                    return false;
            }
        }
    }
}
