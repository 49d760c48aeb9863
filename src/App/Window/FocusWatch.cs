namespace Gridiron.App.Window;

/// <summary>
/// Says when looking away should pause the game: the window lost focus or was minimised. A new
/// window's focus comes and goes while the window manager places it, so the first moments do not count.
/// </summary>
public sealed class FocusWatch
{
    public const double SettleSeconds = 1.5;
    private bool _focused = true, _minimised;

    /// <summary>One look at the window; true on the poll where play should pause.</summary>
    public bool LookedAway(bool focused, bool minimised, double secondsOpen)
    {
        bool away = (_focused && !focused) || (minimised && !_minimised);
        _focused = focused;
        _minimised = minimised;
        return away && secondsOpen >= SettleSeconds;
    }
}
