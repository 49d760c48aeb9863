using System.Numerics;

namespace Gridiron.App.Window;

/// <summary>
/// The keyboard and the gamepad standing in for the finger: a held key (Space, the pad's A) is
/// the finger down, left and right (arrows, the left stick, the pad's cross) sweep it sideways.
/// Whichever was used last, the mouse or the keys, is the finger.
/// </summary>
public sealed class KeyFinger
{
    /// <summary>Screen widths per second a held arrow sweeps the finger: a brisk swipe.</summary>
    public const float SweepPerSecond = 0.9f;
    /// <summary>Where the finger rests down the view, on the field below the carrier.</summary>
    public const float RestHeight = 0.72f;
    public const float StickDeadZone = 0.25f;

    private float _x = 0.5f; // across the view, 0..1, so a resize keeps its place

    /// <summary>The keys are the finger (until the mouse moves or presses).</summary>
    public bool Active { get; private set; }
    public bool Down { get; private set; }

    /// <summary>
    /// One poll. sideways: -1..1 (keys give whole steps, the stick in between); keysUsed: some
    /// other key of ours went down (focus, Enter), which also makes the keys the finger.
    /// </summary>
    public void Update(bool hold, float sideways, bool keysUsed, bool mouseUsed, float seconds)
    {
        if (MathF.Abs(sideways) < StickDeadZone) sideways = 0f;
        if (hold || sideways != 0f || keysUsed) Active = true;
        else if (mouseUsed) Active = false;
        Down = Active && hold;
        _x = Math.Clamp(_x + Math.Clamp(sideways, -1f, 1f) * SweepPerSecond * MathF.Max(0f, seconds), 0f, 1f);
    }

    /// <summary>The finger in view pixels.</summary>
    public Vector2 Position(int viewWidth, int viewHeight) => new(_x * (viewWidth - 1), RestHeight * viewHeight);
}
