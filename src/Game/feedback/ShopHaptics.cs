using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The shop scene's own mapping: it reads the switch from the saved value (on by default, unlike
/// the main scene on a phone), and its 3 is a success rather than a heavy impact.
/// </summary>
public static class ShopHaptics
{
    public static void HapticVibrate(int intensity)
    {
        if (SaveKeys.HapticShop.Get() != 1) return;
        switch (intensity)
        {
            case 0: HapticsDevice.Play(HapticType.Selection); break;
            case 1: HapticsDevice.Play(HapticType.LightImpact); break;
            case 2: HapticsDevice.Play(HapticType.MediumImpact); break;
            case 3: HapticsDevice.Play(HapticType.Success); break;
        }
    }
}
