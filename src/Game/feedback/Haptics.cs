using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.Game;

public sealed class Haptics : Component
{
    public static Haptics? inst;

    static Haptics() => Scenes.RegisterStaticReset(() => inst = null);

    protected override void OnCreated() => inst = this;

    public void SuccessHaptic(bool burst) { }
    public void FailedHaptic() { }
    public void HapticVibrate(int type) { }
    public void CustomSingleHaptic(int type) { }
    public void SuccessVibration(int count) { }
}
