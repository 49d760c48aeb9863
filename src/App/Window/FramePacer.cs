namespace Gridiron.App.Window;

/// <summary>
/// Turns wall-clock time into whole 1/60 s game frames. A slow drawn frame is caught up by
/// running several game frames, but never more than <see cref="MaxCatchUp"/>: past that the
/// game slows down instead of spiralling.
/// </summary>
public sealed class FramePacer
{
    public const double Step = 1.0 / 60.0;
    private double _accumulated;

    public FramePacer(int maxCatchUp = 4) => MaxCatchUp = maxCatchUp;

    public int MaxCatchUp { get; }
    /// <summary>Time owed to the game that the next drawn frame has not yet run.</summary>
    public double Owed => _accumulated;

    /// <summary>Game frames to run for a drawn frame that took elapsed seconds.</summary>
    public int Advance(double elapsedSeconds)
    {
        if (double.IsNaN(elapsedSeconds) || elapsedSeconds < 0) elapsedSeconds = 0;
        _accumulated += elapsedSeconds;
        // A hair of slack so a display at exactly 60 Hz does not alternate 0 and 2 frames.
        int n = (int)((_accumulated + 1e-4) / Step);
        if (n > MaxCatchUp)
        {
            n = MaxCatchUp;
            _accumulated = 0;
            return n;
        }
        _accumulated = Math.Max(0, _accumulated - n * Step);
        return n;
    }
}
