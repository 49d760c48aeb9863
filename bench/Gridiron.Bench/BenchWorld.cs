using Gridiron.App;
using Gridiron.Engine;

namespace Gridiron.Bench;

/// <summary>
/// What a bench that plays levels runs inside: progress in memory, a publisher writing to a
/// folder of its own; disposing unloads the scene and puts back what was there.
/// </summary>
internal sealed class BenchWorld : IDisposable
{
    private readonly IPrefsStore _store = Prefs.Store;
    private readonly IPublisher _publisher = Platform.Publisher;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "gridiron-bench-" + Guid.NewGuid().ToString("N"));
    private readonly DesktopPublisher _pub;

    public BenchWorld()
    {
        Prefs.Store = new MemoryPrefsStore();
        _pub = new DesktopPublisher(_dir);
        Platform.Publisher = _pub;
    }

    /// <summary>Progress starts afresh, as for a new player.</summary>
    public static void FreshProgress() => Prefs.Store = new MemoryPrefsStore();

    public void Dispose()
    {
        Scenes.Unload();
        Prefs.Store = _store;
        Platform.Publisher = _publisher;
        _pub.Dispose();
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
