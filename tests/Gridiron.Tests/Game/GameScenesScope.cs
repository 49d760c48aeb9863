using Gridiron.Engine;
using Gridiron.Game;

namespace Gridiron.Tests.Game;

/// <summary>The game's scenes registered over a fresh loop, progress in memory and no publisher; undone on dispose.</summary>
internal sealed class GameScenesScope : IDisposable
{
    public GameScenesScope()
    {
        EngineLoop.ExceptionHandler = null;
        EngineLoop.Reset(1);
        Prefs.Store = new MemoryPrefsStore();
        Platform.Publisher = new NullPublisher();
        GameScenes.Register();
    }

    public void Dispose()
    {
        Scenes.Unload();
        Prefs.Store = new MemoryPrefsStore();
        Platform.Publisher = new NullPublisher();
    }
}
