using Gridiron.Engine;

namespace Gridiron.Game;

/// <summary>Feature flags: three follow the player's cohort (asked again on every read), the rest are fixed.</summary>
public static class AB
{
    private static bool Is(string name) => string.Equals(Platform.Publisher.Cohort, name, StringComparison.Ordinal);

    public static bool Control => Is("Control"); // kept: unread, see docs/architecture.md
    public static bool StackedEnemy => Is("StackedEnemy");
    public static bool NoOffScreenChase => Is("NoOffScreenChase");
    // kept: unread, see docs/architecture.md
    public static bool TurnsAC => false;
    public static bool GoalEnd => false;
    public static bool NonStopAndSpace => false;
    public static bool Checkpoint => false;
    public static bool TapTapEnd => false;
    public static bool RealAimLock => false;
    public static bool FinishLineFS => false;
    public static bool LongerCheckpoint => false;
    public static bool Turns => false;
    public static bool Walls => false;
    public static bool C15 => false;
    public static bool C16 => false;
    public static bool GiantRV => false;
    public static bool VisualRewards => false;

    public static bool SoundOn => false;
}
