using System.Numerics;
using Gridiron.Engine;

namespace Gridiron.App.Autoplay;

/// <summary>
/// The finger motion that turns a running holder to a wanted facing. A drag's direction on the
/// screen names a facing (straight up: ahead; left: up to 90° left), and its length how far the
/// holder turns towards it this frame, so the swing aims past the wanted facing and stops short.
/// </summary>
public static class AimSwing
{
    /// <summary>Longest finger move in one frame, in screen heights/widths.</summary>
    public const float MaxStep = 0.1f;
    /// <summary>Close enough: the finger rests and the facing holds.</summary>
    public const float RestDegrees = 0.25f;

    /// <summary>
    /// How far the holder turns towards the drag's facing for a move of length c (viewport
    /// units), as the player learns by feel: fast swipes turn more than their length says.
    /// </summary>
    public static float TurnFraction(float c, float xFix, float minSens)
    {
        float k = Math.Clamp(c * xFix * 12, 0f, 1f);
        return MathF.Min(1, c * xFix * (minSens + (1.4f - minSens) * k));
    }

    /// <summary>The move length whose turn fraction is t (at most <see cref="MaxStep"/>).</summary>
    public static float StepFor(float t, float xFix, float minSens)
    {
        if (TurnFraction(MaxStep, xFix, minSens) <= t) return MaxStep;
        float lo = 0, hi = MaxStep;
        for (var i = 0; i < 24; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (TurnFraction(mid, xFix, minSens) < t) lo = mid; else hi = mid;
        }
        return hi;
    }

    /// <summary>
    /// The finger move (viewport units, y up) that brings a facing of <paramref name="facing"/>
    /// degrees (relative to the holder's carrier, positive right) towards <paramref name="wanted"/>.
    /// </summary>
    public static Vector2 Move(float facing, float wanted, float xFix, float minSens)
    {
        wanted = Math.Clamp(wanted, -90f, 90f);
        float err = wanted - facing;
        if (MathF.Abs(err) < RestDegrees) return Vector2.Zero;
        float tMax = TurnFraction(MaxStep, xFix, minSens);
        // Aim past the wanted facing so that a short move covers the whole gap.
        float aim = Math.Clamp(facing + err / tMax, -90f, 90f);
        float t = Math.Clamp(err / (aim - facing), 0f, 1f);
        float c = StepFor(t, xFix, minSens);
        // A drag at angle a from straight up (positive to the left) asks for a facing of -a.
        float a = -aim * MathF.PI / 180f;
        return new Vector2(-MathF.Sin(a), MathF.Cos(a)) * c;
    }

    /// <summary>
    /// The facing (degrees) reached by a straight sideways drag of <paramref name="perFrame"/>
    /// (viewport widths) in each of <paramref name="frames"/> frames, from straight on, by the game's own turn.
    /// </summary>
    public static float TurnBySideways(float perFrame, int frames, float xFix, float minSens)
    {
        var q = Quaternion.Identity;
        var target = MathX.Euler(0, 90f, 0);
        float t = TurnFraction(perFrame, xFix, minSens);
        for (var i = 0; i < frames; i++) q = MathX.Nlerp(q, target, t);
        return MathX.ToEuler(q).Y;
    }

    /// <summary>
    /// The whole sideways drag (viewport widths) that turns the holder by <paramref name="degrees"/>
    /// when spread evenly over <paramref name="frames"/> frames. A sideways drag never turns past
    /// 90 degrees; turns beyond that are priced as 89.
    /// </summary>
    public static float SidewaysDrag(float degrees, int frames, float xFix, float minSens)
    {
        degrees = Math.Min(MathF.Abs(degrees), 89f);
        if (degrees < 1e-3f) return 0;
        float lo = 0, hi = 1f;
        for (var i = 0; i < 40; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (TurnBySideways(mid, frames, xFix, minSens) < degrees) lo = mid; else hi = mid;
        }
        return hi * frames;
    }

    /// <summary>Degrees wrapped into [-180, 180).</summary>
    public static float Wrap(float deg)
    {
        deg %= 360f;
        if (deg >= 180f) deg -= 360f;
        if (deg < -180f) deg += 360f;
        return deg;
    }

    /// <summary>Yaw of a direction seen from above, degrees, positive clockwise (to the right of +z).</summary>
    public static float Yaw(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * 180f / MathF.PI;
}
