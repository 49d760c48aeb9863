using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.App;

/// <summary>One running game: the same frame path for the window and the headless host.</summary>
public sealed class GameSession
{
    public GameSession(int seed)
    {
        EngineLoop.Reset(seed);
        GameScenes.Register();
        Scenes.LoadNow(GameScenes.Main);
    }

    public int Frame => GameTime.Frame;
    public bool QuitRequested { get; set; }

    /// <summary>Advances one 1/60 s frame with this finger sample.</summary>
    public void Step(in FingerSample finger) => EngineLoop.Step(finger);
}
