using Gridiron.Engine;

namespace Gridiron.App.Headless;

/// <summary>Runs the game without a window, frame after frame with no waiting, through the same step as the window.</summary>
public static class HeadlessHost
{
    /// <summary>Runs frames frames, or until the session asks to quit; finger gives each frame's input (none by default).</summary>
    public static void Run(GameSession session, int frames, Func<int, FingerSample>? finger = null)
    {
        for (var f = 0; f < frames && !session.QuitRequested; f++)
            session.Step(finger is null ? default : finger(session.Frame + 1));
    }
}
