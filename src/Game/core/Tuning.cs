using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The values a level designer would set on the scene: speeds, curves and other feel.
/// Gathered here so play can be tuned in one place.
/// </summary>
public static class Tuning
{
    /// <summary>Full run speed of the holder, in units per frame.</summary>
    public const float HolderRunSpeed = 0.22f;

    /// <summary>Height profile of a dive over its normalised time.</summary>
    public static readonly Curve DiveCurveY = new(new Curve.Key(0, 0), new Curve.Key(0.35f, 1.1f), new Curve.Key(0.75f, 0.4f), new Curve.Key(1, 0));

    // The field.
    /// <summary>Base width and length of a track platform (the director lengthens it per level).</summary>
    public const float PlatformWidth = 15f;
    public const float PlatformLength = 100f;
    /// <summary>Room kept for a defender formation and for obstacle patterns on a track.</summary>
    public const float FormationDepth = 25f;
    public const float SmallPatternDepth = 6f;
    public const float BigPatternDepth = 10f;
    /// <summary>Length of the bonus stage's run-in before its first target.</summary>
    public const float BonusRunIn = 30f;
    /// <summary>Spin of a coin in degrees per frame.</summary>
    public const float CoinSpin = 3f;
}
