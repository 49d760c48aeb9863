namespace Gridiron.Game;

/// <summary>How a level's coins turn into an award on the end screens.</summary>
public static class CoinAward
{
    /// <summary>Frames between the winning throw and the complete screen.</summary>
    public const int CompleteDelayFrames = 30;
    /// <summary>Frames between a late loss and the fail screen.</summary>
    public const int LateLossDelayFrames = 10;

    /// <summary>The level's coins times the bonus target's multiplier, truncated toward zero.</summary>
    public static int Complete(int earned, float bonusMult) => (int)(bonusMult * earned);

    /// <summary>What the coin-multiplier offer advertises: the award tripled.</summary>
    public static int MultiplierText(int award) => award * 3;

    /// <summary>What watching the multiplier video adds on top of the award.</summary>
    public static int VideoExtra(int award) => award * 2;

    /// <summary>Coins in a burst: a tenth of the amount, but never a thin or a crowded burst.</summary>
    public static int BurstCount(int coins) => Math.Clamp(coins / 10, 15, 60);

    /// <summary>A lost run without a revive prompt keeps half its coins.</summary>
    public static int Loss(int earned) => earned / 2;
}
