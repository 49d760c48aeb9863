using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.App.Monkey;

/// <summary>A headless monkey run: random input frame after frame, watched for stuck states.</summary>
public sealed class MonkeyRun
{
    private readonly MonkeyFinger _finger;

    public MonkeyRun(int seed) => _finger = new MonkeyFinger(seed);

    public StuckWatch Watch { get; } = new();

    public void RunHeadless(GameSession session, int frames, TextWriter log)
    {
        for (var f = 0; f < frames && !session.QuitRequested; f++)
        {
            session.Step(_finger.Next());
            if (!Watch.Observe()) continue;
            log.WriteLine("stuck: " + Watch.Stuck[^1]);
            // Logged; start the level again, as a person would, so the run goes on.
            if (Scenes.PendingLoad == null) Scenes.Load(GameScenes.Main);
        }
    }
}
