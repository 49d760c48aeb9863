namespace Gridiron.Engine;

/// <summary>
/// Loads scenes by name. A load asked for during a frame happens at the end of that frame:
/// the old scene is torn down, the engine's own services forget it, then the new scene is built.
/// Statics that belong to one scene are held through <see cref="SceneSlot{T}"/> and
/// <see cref="SceneState{T}"/>, so they need no clearing here.
/// </summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new();
    private static string? _pending;

    public static Scene? Current => Scene.Current;
    public static string? PendingLoad => _pending;
    /// <summary>Number of scene loads so far; a test or the autoplay can watch it.</summary>
    public static int LoadCount { get; private set; }
    public static event Action<Scene>? Loaded;

    public static void Register(string name, Action<Scene> build) => Builders[name] = build;
    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>Asks for a load at the end of the current frame (or now when no frame is running).</summary>
    public static void Load(string name)
    {
        if (!Builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        _pending = name;
    }

    /// <summary>Tears down the current scene and builds the named one at once; hosts and tests only, never inside a frame.</summary>
    public static Scene LoadNow(string name)
    {
        if (!Builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        // Tearing the scene down under its own callbacks would leave them running on a dead scene.
        if (EngineLoop.InFrame) throw new InvalidOperationException($"Scenes.LoadNow(\"{name}\") inside a frame; use Scenes.Load.");
        _pending = null;
        Unload();
        // Nothing of the old scene is alive now, so a young collection here is cheap; left to
        // itself one lands mid-build and promotes the half-built scene.
        GC.Collect(1, GCCollectionMode.Forced, blocking: true);
        var scene = new Scene(name);
        Scene.Current = scene;
        LoadCount++;
        build(scene);
        CastCacheWarmUp.Run(scene);
        Loaded?.Invoke(scene);
        return scene;
    }

    internal static void CommitPending()
    {
        if (_pending is { } name) LoadNow(name);
    }

    public static void Unload()
    {
        var old = Scene.Current;
        Scene.Current = null;
        try { old?.Dispose(); }
        finally
        {
            // The look and the canvases go whatever the old scene did on its way out.
            RenderSettings.Reset();
            UiSystem.Reset();
        }
    }

    /// <summary>Forgets pending loads and the count; builders stay registered.</summary>
    internal static void ResetState()
    {
        _pending = null;
        LoadCount = 0;
    }
}
