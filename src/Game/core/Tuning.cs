using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>
/// The values a level designer would set on the scene: speeds, curves and other feel.
/// Gathered here so play can be tuned in one place.
/// </summary>
public static class Tuning
{
    /// <summary>
    /// Full run speed of the holder, in units per frame. Above the throw's pace constant (0.25),
    /// so a thrower still strides forward, by the difference, through the throw.
    /// </summary>
    public const float HolderRunSpeed = 0.4f;

    /// <summary>
    /// The aim's screen-shape reference: the game view's width over height at which the aim's
    /// screen factor is 1 (a view wider than this turns the holder further for the same drag).
    /// </summary>
    public const float AimAspectReference = 0.4614f, AndroidAimAspectReference = 0.4864f;
    /// <summary>The scene's aim sensitivity; the aim itself does not read it.</summary>
    public const float AimSens = 1.3f;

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
    /// <summary>The goalkeeper's run speed, and how far in front of the goal line he waits.</summary>
    public const float KeeperRunSpeed = 10f;
    public const float KeeperStandOff = 2.5f;
    /// <summary>Spin of a coin in degrees per frame.</summary>
    public const float CoinSpin = 3f;
    /// <summary>Lowest height of a flat stretch of track: its surface.</summary>
    public const float FlatTrackLowest = 0f;

    /// <summary>The ball's flight speed per frame and arc height of a throw.</summary>
    public const float BallSpeed = 1.0f;
    public const float BallHeight = 2.2f;

    /// <summary>
    /// The throw's height profile over the flight parameter (1/110 per frame): a quick rise, then a
    /// long floating glide so even the longest pass arrives at catching height, then down.
    /// </summary>
    public static readonly Curve BallCurve = new(new Curve.Key(0, 0, 4.5f, 4.5f), new Curve.Key(0.3f, 1f), new Curve.Key(1.5f, 0.6f),
        new Curve.Key(2.6f, 0f), new Curve.Key(3f, -4f));

    /// <summary>Peak lift of a ramp flip, and its profile over the flip's clock (0.013 per frame).</summary>
    public const float FlipHeight = 8f;
    public static readonly Curve FlipCurve = new(new Curve.Key(0, 0, 5f, 5f), new Curve.Key(0.37f, 1f), new Curve.Key(0.76f, 0, -4f, -4f),
        new Curve.Key(2.3f, -3f));

    /// <summary>
    /// The catch-range box a throw's aim line must cross to find its catcher, and its centre's
    /// height above his feet. A throw leaves the hand about 2 above the thrower's feet (3 for a
    /// giant) and flies level, and a team-mate may stand up to 7.5 higher or lower than his
    /// thrower, so the box reaches from 6.5 below his feet to 11 above them.
    /// </summary>
    public static readonly System.Numerics.Vector3 CatchRangeSize = new(10f, 17.5f, 1.5f);
    public const float CatchRangeCentreY = 2.25f;

    /// <summary>
    /// How fast a catcher sprints to its catch point, units per second: on a track the point lies
    /// up to 20 ahead of it, and it must get there before the ball comes within 20.
    /// </summary>
    public const float CatcherRunSpeed = 40f;
    public const float CatcherAcceleration = 160f;

    /// <summary>
    /// Where the camera starts relative to the first holder, its downward tilt and (vertical) field
    /// of view. High and close with a shallow tilt: the holder stands big near the bottom, and the
    /// next team-mates, up to a long skip pass away, and the bonus targets sit in the middle of the
    /// view, well below the HUD band.
    /// </summary>
    public static readonly System.Numerics.Vector3 CameraOffset = new(0f, 10f, -11f);
    public const float CameraTilt = 24f;
    public const float CameraFov = 55f;
    /// <summary>Easing of a burst coin's flight to the coin counter: slow to leave, quick to land.</summary>
    public static readonly Curve CoinFlightCurve = new(new Curve.Key(0, 0, 0, 0), new Curve.Key(1, 1, 2.2f, 2.2f));

    /// <summary>A giant runner: how much bigger the holder's body grows, and how fast every team-mate runs in a fever.</summary>
    public const float GiantScale = 1.6f;
    public const float GiantAgentSpeed = 15f;
    public const float GiantAgentAcceleration = 30f;
    /// <summary>Frames the giant's body takes to grow to full size.</summary>
    public const int GiantGrowFrames = 12;
    /// <summary>Ramps ask for a crowd: defenders counted between these distances ahead of the catcher.</summary>
    public const float RampWindowNear = 30f, RampWindowFar = 80f;
    /// <summary>Size of the ramp: its running surface width and length, and the lip's height.</summary>
    public static readonly System.Numerics.Vector3 RampSize = new(4.5f, 2.2f, 6f);
}
