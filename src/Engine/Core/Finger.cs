using System.Numerics;

namespace Gridiron.Engine;

/// <summary>One frame's finger (or left mouse button) as the host saw it.</summary>
public struct FingerSample
{
    public bool Down;
    /// <summary>Screen pixels, origin top left, y down (the game screen, not the window).</summary>
    public Vector2 Position;
    /// <summary>Touches on the screen (0 for a mouse).</summary>
    public int TouchCount;
    /// <summary>A press that also ended within this frame still counts as a tap.</summary>
    public bool TappedWithinFrame;
}

/// <summary>
/// The finger input the game reads. Fed once per frame by the window, by a test or by the
/// scripted player; the game cannot tell them apart.
/// </summary>
public static class Finger
{
    private static FingerSample _now, _before;
    // The play's finger, kept while the UI alone takes samples (a pause), so play resumes from it.
    private static FingerSample _keptNow, _keptBefore;
    private static bool _aside;

    public static bool IsDown => _now.Down;
    public static bool MouseButtonDown => _now.Down && _now.TouchCount == 0;
    public static int TouchCount => _now.TouchCount;
    public static Vector2 Position => _now.Position;
    public static bool Pressed => (_now.Down && !_before.Down) || _now.TappedWithinFrame;
    public static bool Released => (!_now.Down && _before.Down) || _now.TappedWithinFrame;
    /// <summary>Set by the UI when a press this frame landed on a control, so it is not a play tap.</summary>
    public static bool ConsumedByUi { get; set; }

    /// <summary>Screen position with y up, 0..1 across and up the screen.</summary>
    public static Vector2 ViewportPosition => new(_now.Position.X / Screen.Width, 1f - _now.Position.Y / Screen.Height);

    public static void Feed(in FingerSample sample)
    {
        if (_aside) { _now = _keptNow; _before = _keptBefore; _aside = false; }
        _before = _now;
        _now = sample;
        ConsumedByUi = false;
    }

    /// <summary>A sample for the UI alone: the play's finger is set aside until the next <see cref="Feed"/>.</summary>
    public static void FeedAside(in FingerSample sample)
    {
        if (!_aside) { _keptNow = _now; _keptBefore = _before; _aside = true; }
        _before = _now;
        _now = sample;
        ConsumedByUi = false;
    }

    internal static void Reset()
    {
        _now = default;
        _before = default;
        _aside = false;
        ConsumedByUi = false;
    }
}

/// <summary>The game screen in pixels (letterboxed into the window by the host; fixed headless).</summary>
public static class Screen
{
    public static int Width { get; set; } = 540;
    public static int Height { get; set; } = 960;
    public static float Aspect => (float)Width / Height;
}
