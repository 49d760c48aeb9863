/*
 * Describes how a segment's height varies: interval spaces the control points, height0 bounds the
 * small bumps and height1 the level change. WavyCreator.BuildControlPoints draws from these
 * ranges.
 */
namespace Gridiron.Game;

/// <summary>A wave profile of a track segment. Arrays are ranges [min, max].</summary>
public struct WaveType
{
    /// <summary>0 plain, 1 step up, 2 dip, 3 step down.</summary>
    public int type;
    public float[] interval;
    public float[] height0;
    public float[] height1;

    public WaveType(int type, float[] interval, float[] height0, float[] height1)
    {
        this.type = type;
        this.interval = interval;
        this.height0 = height0;
        this.height1 = height1;
    }

    public const int Plain = 0, StepUp = 1, Dip = 2, StepDown = 3;

    public static WaveType PlainProfile => new(Plain, new[] { 25f, 26f }, new[] { 0f, 1f }, new[] { 0f, 1f });
    public static WaveType StepUpProfile => new(StepUp, new[] { 25f, 26f }, new[] { 0f, 1.5f }, new[] { 2.5f, 4f });
    public static WaveType DipProfile => new(Dip, new[] { 25f, 26f }, new[] { 0f, 1.5f }, new[] { 3f, 6f });
    /// <summary>
    /// height1 is negative because BuildControlPoints flips the sign just for Dip. A draw of -3
    /// leaves the segment's end 3 lower.
    /// </summary>
    public static WaveType StepDownProfile => new(StepDown, new[] { 25f, 26f }, new[] { 0f, 1.5f }, new[] { -3.5f, -2.5f });
}
