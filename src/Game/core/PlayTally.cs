namespace Gridiron.Game;

/// <summary>
/// Running totals of catches and dives since the program started, for the play report. They
/// only ever grow, so a reader takes differences and no scene load has to reset them.
/// </summary>
public static class PlayTally
{
    public static int Catches;
    public static int Dives;
}
