namespace Gridiron.Engine;

public enum HapticType { Selection, Success, Warning, Failure, LightImpact, MediumImpact, HeavyImpact, RigidImpact, SoftImpact }

/// <summary>
/// Desktop machines have no vibration motor: requests are recorded (type and frame) and turned
/// into a short screen shake that the window host draws.
/// </summary>
public static class HapticsDevice
{
    /// <summary>0..1, decays every frame; the window offsets the view by it.</summary>
    public static float Shake { get; set; }
}
